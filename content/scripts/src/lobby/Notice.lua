-- Tells the player something.

Popup.Define(_M)

-- All details are optional: values for the text, a picture in place of the bear, the button's text id, and an action
-- that the button takes after closing.
function _M:OnOpen(titleId, textId, details)
    details = details or {}
    self:SetTitle(titleId)
    self:SetText("Body/Text", textId, unpack(details.values or {}))
    self:SetActive("Body/Bear", not details.picture)
    self:SetActive("Body/Rays", details.picture ~= nil)
    self:Find("Body/Picture"):GO_GetZorpLazyTexture():SetTexture(details.picture)
    self:Button("Body/Go", function()
        self:Close()
        if details.action then
            details.action()
        end
    end, details.button or "common.ok")
end
