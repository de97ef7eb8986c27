Popup.Define(_M)

-- The button opens the publisher's page or, in a build that has none, a text of our own.
function _M:PageButton(path, route, titleId)
    self:Button(path, function()
        local url = Talvik.CONST.GetPrivacyUrl(route)
        if url and url ~= "" then
            Talvik.OpenUrl(url)
        else
            Frame.Open("Notice", titleId, titleId .. "-text")
        end
    end, titleId)
end

function _M:OnOpen()
    self:SetTitle("lobby.privacy")
    self:SetText("Body/Text", "lobby.privacy-about")
    self:Button("Body/Consent", function() Talvik.OpenGDPR() end, "lobby.consent")
    self:PageButton("Body/Policy", "privacy_policy", "lobby.policy")
    self:PageButton("Body/Terms", "terms_of_use", "lobby.terms")
end
