-- What the player can own, by the ids that the program uses too.

local Item = {
    YOYO = 21001,
    RAY_GUN = 21002,
    PINATA = 21003,
    HAMMER = 21004,
    BOMB = 21005,
    ROCKET = 21006,
    WIND_BALL = 21007,
}

-- Used during a level.
Item.BOOSTERS = { Item.HAMMER, Item.RAY_GUN, Item.YOYO, Item.PINATA }

-- Chosen before a level, which then starts with them on the board.
Item.PRE_LEVEL = { Item.ROCKET, Item.BOMB, Item.WIND_BALL }

local PICTURES = {
    [Item.YOYO] = "YOYO",
    [Item.RAY_GUN] = "RAYGUN",
    [Item.PINATA] = "PINATA",
    [Item.HAMMER] = "HAMMER",
    [Item.BOMB] = "BOMB",
    [Item.ROCKET] = "ROCKET",
    [Item.WIND_BALL] = "WINDBALL",
}

-- The name of the item's texture.
function Item.Picture(item)
    return "png/BBL-ITEM-" .. PICTURES[item]
end

-- The ids of the item's name and of what it does.
function Item.Texts(item)
    local id = "items." .. PICTURES[item]:lower()
    return id, id .. "-about"
end

return Item
