-- The result of a won level, which the level screen has saved already.

Popup.Define(_M)

function _M:OnOpen(screen)
    self.screen = screen
    self:SetTitle("level.title", screen.level)
    self:SetText("Body/Caption", "level.won")
    self:SetText("Body/Score/Caption", "level.score")
    self:SetText("Body/Prize/Caption", "level.prize")
    self:Button("Body/Continue", self.OnBack, "level.continue")

    Sound.Play(Sound.PRIZE)
    BlockPuzzle.PopComboScoreRoll(self:Find("Body/Score/Value"))
    self:ShowPrizes()
end

-- Called again for a star that comes late.
function _M:ShowPrizes()
    self:SetValue("Body/Prize/Value", "+" .. self.screen.coins)
    BlockPuzzle.ClickToWonDialog(self:Find("Body"), self.screen.stars)
end

function _M:OnBack()
    self.screen:Leave()
end
