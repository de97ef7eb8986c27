-- The moves have run out: shows which goals are still open, and offers more moves, another try or the lobby.

local Economy = require("Kit.Economy")

Popup.Define(_M)

local OFFER = Economy.MORE_MOVES

-- A tap that was still meant for the board must not spend coins or end the level.
local GUARD_SECONDS = 0.7

local function goOn(self)
    BlockPuzzle.ContinueGame(OFFER.moves)
    self:Close()
    self.screen:Find("Top/Moves"):GO_TweenZorpPopScale(1.3)
    Sound.Play(Sound.PRIZE)
end

function _M:OnOpen(screen)
    self.screen = screen
    self:SetTitle("level.lost")
    self:SetText("Body/Offer", "level.more-moves", OFFER.moves)
    self:SetValue("Body/Coins/TEXT", Progress.Coins())
    BlockPuzzle.ClickToGoalCollected(self:Find("Body/Goals"))

    self:Button("Body/Buy", self.Buy)
    self:SetValue("Body/Buy/Face/Label", OFFER.price)
    self:Button("Body/Watch", self.Watch, "level.watch")
    self:Button("Body/Retry", function() screen:Retry() end, "level.retry")
    self:Button("Body/Leave", self.OnBack, "level.leave")
    Timer.After(GUARD_SECONDS, function() self:SetActive("Guard", false) end, self.scenelet)
    Sound.Play(Sound.LEVEL_LOST)
end

function _M:Buy()
    if Progress.SpendCoins(OFFER.price) then
        goOn(self)
    else
        Frame.Open("Notice", "lobby.short-title", "lobby.short", { values = { OFFER.price - Progress.Coins() } })
    end
end

function _M:Watch()
    Frame.Open("Video", function() goOn(self) end)
end

function _M:OnBack()
    self.screen:Leave()
end
