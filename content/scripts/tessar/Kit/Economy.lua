-- What things cost and pay in coins. The shop's offers are in tables/store_list.txt, and a new player's coins, the daily
-- gift and the pay for a video in tables/define.txt.

local Economy = {}

Economy.MORE_MOVES = {moves = 5, price = 100}

-- How often a day each free offer can be taken.
Economy.DAILY = {gift = 1, spin = 3, bonus = 4}

local ITEMS_IN_OFFER = 3
local REPLAY_COINS = 10
local COINS_BY_STARS = {[0] = 10, 20, 30, 40}

-- By inventory id; the price is that of one offer. The anvil's id and picture go by the name "yoyo".
local ITEMS = {
    [21001] = {name = "anvil", picture = "YOYO", price = 200},
    [21002] = {name = "raygun", picture = "RAYGUN", price = 200},
    [21003] = {name = "pinata", picture = "PINATA", price = 300},
    [21004] = {name = "hammer", picture = "HAMMER", price = 150},
    [21005] = {name = "bomb", picture = "BOMB", price = 150},
    [21006] = {name = "rocket", picture = "ROCKET", price = 100},
    [21007] = {name = "windball", picture = "WINDBALL", price = 200},
}

function Economy.WinCoins(stars, isFirstWin)
    return isFirstWin and COINS_BY_STARS[stars] or REPLAY_COINS
end

function Economy.ItemOffer(item)
    return {count = ITEMS_IN_OFFER, price = ITEMS[item].price}
end

-- The item's texture.
function Economy.Picture(item)
    return "png/BBL-ITEM-" .. ITEMS[item].picture
end

-- The ids of the item's name and of its description.
function Economy.Texts(item)
    local id = "items." .. ITEMS[item].name
    return id, id .. "-about"
end

return Economy
