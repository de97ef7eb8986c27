local SoundSwitches = require("Kit.SoundSwitches")

Popup.Define(_M)

function _M:OnOpen()
    self:SetTitle("lobby.settings")
    SoundSwitches.Bind(self, "Body/Switches")
    self:Button("Body/Privacy", function()
        self:Close()
        Frame.Open("Privacy")
    end, "lobby.privacy")
end
