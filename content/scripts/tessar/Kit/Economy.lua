-- What things cost and pay in coins. The shop's offers are in tables/store_list.txt, and a new player's coins, the
-- daily gift and the pay for a video in tables/define.txt.

local Design = require("Kit.Design")
local Item = require("Kit.Item")

local Economy = {}

Economy.MORE_MOVES = { moves = 5, price = 100 }

-- How often a day each free offer can be taken.
Economy.DAILY = { gift = 1, spin = 3, bonus = 4 }

local ITEMS_IN_OFFER = 3
local REPLAY_COINS = 10
local COINS_BY_STARS = { [0] = 10, 20, 30, 40 }
local DAILY_GIFT, VIDEO_PAY = 503, 504

-- For one offer.
local ITEM_PRICES = {
    [Item.HAMMER] = 150,
    [Item.RAY_GUN] = 200,
    [Item.YOYO] = 200,
    [Item.PINATA] = 300,
    [Item.ROCKET] = 100,
    [Item.BOMB] = 150,
    [Item.WIND_BALL] = 200,
}

function Economy.WinCoins(stars, isFirstWin)
    return isFirstWin and COINS_BY_STARS[stars] or REPLAY_COINS
end

function Economy.ItemOffer(item)
    return { count = ITEMS_IN_OFFER, price = ITEM_PRICES[item] }
end

function Economy.DailyGiftCoins()
    return Design.Number(DAILY_GIFT)
end

function Economy.VideoCoins()
    return Design.Number(VIDEO_PAY)
end

return Economy
