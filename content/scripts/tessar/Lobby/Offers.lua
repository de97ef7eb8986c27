-- The free offers of the lobby. Each function takes the lobby's frame, which shows what was won.

local Daily = require("Lobby.Daily")
local Economy = require("Kit.Economy")
local Goods = require("Lobby.Goods")

local Offers = {}

local COINS_PICTURE = "addons/textures/STORE-04"
local CHEST_PICTURE = "addons/textures/STORE-PACK-02"

local function clock(seconds)
    seconds = math.ceil(seconds)
    return ("%d:%02d"):format(seconds / 60, seconds % 60)
end

-- These two tell the player why, when they answer false.

local function isLeftToday(offer, titleId)
    if Daily.Left(offer) == 0 then
        Frame.Open("Notice", titleId, "lobby.tomorrow")
    end
    return Daily.Left(offer) > 0
end

local function isWaitOver(secondsLeft, titleId)
    if secondsLeft > 0 then
        Frame.Open("Notice", titleId, "lobby.not-yet", { values = { clock(secondsLeft) } })
    end
    return secondsLeft <= 0
end

local function offerVideo(titleId, textId, details, onReward)
    if Progress.Get("noAds", false) then
        return onReward()
    end
    details.button = "lobby.watch"
    details.action = function() Frame.Open("Video", onReward) end
    Frame.Open("Notice", titleId, textId, details)
end

local function openChest(lobby)
    local item, count = ZazivStore.BoosterRandomItem()
    local goods = { items = { [item] = count } }
    Goods.Grant(goods)
    ZazivStore.WriteChestAdLastTime()
    lobby:Celebrate("lobby.chest-title", goods)
end

local function payDaily(lobby, offer, titleId, coins)
    local goods = { coins = coins }
    Goods.Grant(goods, function() Daily.Use(offer) end)
    lobby:Celebrate(titleId, goods)
end

function Offers.Spin()
    if isLeftToday("spin", "lobby.spin-title") then
        Frame.Open("LuckySpin")
    end
end

function Offers.Gift(lobby)
    if isLeftToday("gift", "lobby.gift-title") then
        payDaily(lobby, "gift", "lobby.gift-title", Economy.DailyGiftCoins())
    end
end

function Offers.Bonus(lobby)
    local title, coins = "lobby.bonus-title", Economy.VideoCoins()
    if isLeftToday("bonus", title) and isWaitOver(ZazivStore.WatchDiamondAdLastTime(), title) then
        offerVideo(title, "lobby.bonus-about", { picture = COINS_PICTURE, values = { coins } }, function()
            ZazivStore.WriteDiamondAdLastTime()
            payDaily(lobby, "bonus", title, coins)
        end)
    end
end

function Offers.Chest(lobby)
    if isWaitOver(ZazivStore.WatchChestAdLastTime(), "lobby.chest-title") then
        offerVideo("lobby.chest-title", "lobby.chest-about", { picture = CHEST_PICTURE }, function()
            openChest(lobby)
        end)
    end
end

-- How long the chest still takes, as "4:59"; nil when it is ready.
function Offers.ChestWait()
    local seconds = ZazivStore.WatchChestAdLastTime()
    return seconds > 0 and clock(seconds) or nil
end

return Offers
