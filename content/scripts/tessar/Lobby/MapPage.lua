-- What floats over the stage map: the top bar, the offers at the sides and the play button. Taps on most of them come
-- as events to the lobby's frame.

local Daily = require("Lobby.Daily")
local Offers = require("Lobby.Offers")

local MapPage = {}
MapPage.__index = MapPage

local STARS_PER_LEVEL = 3

local CAPTIONS = {
    ["TopLEFT/LOTTORY/Face/Label"] = "lobby.spin",
    ["TopLEFT/GIFT/Face/Label"] = "lobby.gift",
    ["TopLEFT/BONUS/Face/Label"] = "lobby.bonus",
    ["DrawControl/TopRight/PRIVACY/Face/Label"] = "lobby.privacy",
    ["DrawControl/COMING/TEXT"] = "lobby.all-won",
}

local function tellStars()
    Frame.Open("Notice", "lobby.stars", "lobby.stars-about", {
        picture = "addons/textures/PRAISE-Star",
        values = { Progress.TotalStars(), Design.LevelCount() * STARS_PER_LEVEL },
    })
end

local function play()
    Frame.Open("LevelStart", Progress.HighestLevel())
end

function MapPage.New(lobby)
    local view = MainMediator.GetStageView()
    local self = setmetatable({
        lobby = lobby,
        view = view,
        coins = view:GO_Find("TopGold/BUTTON/Face"),
        stars = MainMediator.GetStarBoxItem():GO_Find("Face"),
    }, MapPage)

    for path, textId in pairs(CAPTIONS) do
        lobby:SetText(view:GO_Find(path), textId)
    end
    lobby:Button(view:GO_Find("TopLEFT/GIFT"), Offers.Gift)
    lobby:Button(MainMediator.GetStarBoxItem(), tellStars)

    local isAllWon = Progress.IsWon(Design.LevelCount())
    local playButton = lobby:Button(view:GO_Find("DrawControl/PLAY"), play, "lobby.level", Progress.HighestLevel())
    playButton.GO_active = not isAllWon
    MainMediator.GetComingSoon().GO_active = isAllWon
    return self
end

function MapPage:ShowBadge(button, count)
    button:GO_Find("Face/Badge").GO_active = count > 0
    self.lobby:SetValue(button:GO_Find("Face/Badge/TEXT"), count)
end

function MapPage:Refresh()
    self:ShowBadge(MainMediator.GetLottoryItem(), Daily.Left("spin"))
    self:ShowBadge(MainMediator.GetBonusAdItem(), Daily.Left("bonus"))
    self:ShowBadge(self.view:GO_Find("TopLEFT/GIFT"), Daily.Left("gift"))

    local chest, wait = self.view:GO_Find("DrawControl/TopRight/FREEADS"), Offers.ChestWait()
    self:ShowBadge(chest, wait and 0 or 1)
    self.lobby:SetValue(chest:GO_Find("Face/Label"), wait or Text.Get("lobby.chest"))
end

return MapPage
