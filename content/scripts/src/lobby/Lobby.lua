-- The first screen after loading.

Frame.Define(_M)

function _M:OnOpen()
    self:Button("Play", self.Play, "common.play")
end

function _M:Play()
    Screens.ShowLevel(Progress.HighestLevel())
end
