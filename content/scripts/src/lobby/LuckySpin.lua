-- The wheel. The program draws the prize and runs the show; this module grants the prize and answers the buttons.

local Daily = require("Lobby.Daily")
local Goods = require("Lobby.Goods")

Popup.Define(_M)

-- By the program's name for a prize; "Coin" is none of them.
local ITEMS = { Rocket = Item.ROCKET, Bomb = Item.BOMB, WindBall = Item.WIND_BALL }
local FLIGHT_SECONDS = 0.55

function _M:OnOpen()
    self:SetTitle("lobby.spin-title")
    self:SetText("Body/Caption", "lobby.spin-waiting")
    self:Button("Body/Stop", self.Stop, "lobby.stop")
    self:Button("Body/Claim", function() LuckySpinPopup.ClickClaim(self.scenelet) end, "lobby.claim")
    self:Button("Body/Watch", self.SpinAgain, "lobby.spin-again")
    LuckySpinPopup.GameTurnPrepare(self.scenelet)
end

function _M:Stop()
    self:SetValue("Body/Caption", "")
    LuckySpinPopup.ClickStop(self.scenelet)
end

function _M:SpinAgain()
    Frame.Open("Video", function()
        self.isSecondChance = true
        self:SetText("Body/Caption", "lobby.spin-waiting")
        LuckySpinPopup.ClickToSpinState(self.scenelet, true)
    end)
end

-- Closing claims a prize that is waiting. The program hides the close button while the wheel slows down.
function _M:OnBack()
    if self:Find("Body/Close").GO_active then
        self.isLeaving = true
        LuckySpinPopup.ClickClosePopup(self.scenelet)
    end
end

function _M:ShowOwned(prize)
    self:SetValue("Body/Owned/TEXT", ITEMS[prize] and Progress.ItemCount(ITEMS[prize]) or Progress.Coins())
end

function Events:GRELVO_LUCKYSPIN_GAINITEM(prize)
    Sound.Play(Sound.PRIZE)
    self:SetText("Body/Caption", "lobby.spin-won")
    self:ShowOwned(prize)
end

function Events:GRELVO_LUCKYSPIN_CLAIM()
    self:SetText("Body/Caption", "lobby.spin-claim")
end

-- A spin is used up only together with its prize, so quitting in the middle of one costs nothing.
function Events:GRELVO_LUCKYSPIN_REWARD(prize, count)
    Goods.Grant(ITEMS[prize] and { items = { [ITEMS[prize]] = count } } or { coins = count }, function()
        if not self.isSecondChance then
            Daily.Use("spin")
        end
    end)
    self:SetActive("Body/Claim", false)
    self:SetValue("Body/Caption", "")
    Timer.After(FLIGHT_SECONDS, function() self:ShowOwned(prize) end, self.scenelet)
end

function Events:GRELVO_LUCKYSPIN_ONEMORE()
    if self.isLeaving then
        return self:Close()
    end
    self:SetText("Body/Caption", Progress.Get("noAds", false) and "lobby.spin-free" or "lobby.spin-more")
    LuckySpinPopup.SetSpinOneMore(self.scenelet)
end

function Events:GRELVO_LUCKYSPIN_CLOSE()
    self:Close()
end
