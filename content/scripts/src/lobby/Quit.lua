-- Asks before the back key ends the game.

Popup.Define(_M)

function _M:OnOpen()
    self:SetTitle("lobby.quit-title")
    self:SetText("Body/Text", "lobby.quit-about")
    self:Button("Body/Leave", function() os.exit() end, "lobby.quit")
    self:Button("Body/Stay", self.Close, "lobby.stay")
end
