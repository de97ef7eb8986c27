-- Asks before the back key ends the game.

Popup.Define(_M)

function _M:OnOpen()
    self:SetTitle("lobby.quit-title")
    -- Said only once it holds: a save that failed earlier is tried again first.
    self:SetText("Body/Text", Progress.Save() and "lobby.quit-about" or "lobby.quit-unsaved")
    self:Button("Body/Leave", function() os.exit() end, "lobby.quit")
    self:Button("Body/Stay", self.Close, "lobby.stay")
end
