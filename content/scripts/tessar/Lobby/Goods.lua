-- Goods are what one reward or purchase brings: { coins = number, items = { [item] = count }, noAds = true }, each part
-- being optional.

local Goods = {}

-- In the order in which a bundle shows them.
Goods.ITEMS = { Item.HAMMER, Item.RAY_GUN, Item.PINATA, Item.YOYO, Item.BOMB, Item.ROCKET, Item.WIND_BALL }

-- Saves the goods in one write with whatever the optional function changes, which is how their source is used up.
function Goods.Grant(goods, useUp)
    Progress.Together(function()
        Progress.AddCoins(goods.coins or 0)
        for item, count in pairs(goods.items or {}) do
            Progress.AddItem(item, count)
        end
        if goods.noAds then
            Progress.Set("noAds", true)
        end
        if useUp then
            useUp()
        end
    end)
end

return Goods
