Popup.Define(_M)

local function opening(urlKey)
    return function() Talvik.OpenUrl(Talvik.CONST.GetPrivacyUrl(urlKey)) end
end

function _M:OnOpen()
    self:SetTitle("lobby.privacy")
    self:SetText("Body/Text", "lobby.privacy-about")
    self:Button("Body/Consent", function() Talvik.OpenGDPR() end, "lobby.consent")
    self:Button("Body/Policy", opening("privacy_policy"), "lobby.policy")
    self:Button("Body/Terms", opening("terms_of_use"), "lobby.terms")
end
