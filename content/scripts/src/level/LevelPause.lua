-- The menu of a running level. Nothing on the board is timed, so the game itself need not stop.

local SoundSwitches = require("Kit.SoundSwitches")

Popup.Define(_M)

function _M:OnOpen(screen)
    self:SetTitle("level.title", screen.level)
    SoundSwitches.Bind(self, "Body/Switches")
    self:Button("Body/Resume", self.Close, "level.resume")
    self:Button("Body/Retry", function() screen:Retry() end, "level.retry")
    self:Button("Body/Leave", function() screen:Leave() end, "level.leave")
end
