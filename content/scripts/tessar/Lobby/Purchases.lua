-- Turns the store's records into goods. A record stays in the program's journal until its goods are saved, and its
-- order is remembered for longer still, so neither a crash nor a full disk loses a purchase or grants it twice.

local Goods = require("Lobby.Goods")

local Purchases = { NO_ADS = 11006 }

local ORDERS_REMEMBERED = 50

local function goodsOf(row)
    local goods = { coins = row.addGold, items = {}, noAds = row.id == Purchases.NO_ADS }
    if row.addItem > 0 then
        for _, item in ipairs(Goods.ITEMS) do
            goods.items[item] = row.addItem
        end
    end
    return goods
end

local function isGranted(order)
    for _, granted in ipairs(Progress.Get("orders", {})) do
        if granted == order then
            return true
        end
    end
    return false
end

local function remember(order)
    local orders = Progress.Get("orders", {})
    table.insert(orders, order)
    if #orders > ORDERS_REMEMBERED then
        table.remove(orders, 1)
    end
    Progress.Set("orders", orders)
end

-- False, with nothing granted, when the save cannot be written.
local function grant(goods, order)
    return Progress.Commit(function()
        Goods.Grant(goods)
        remember(order)
    end)
end

-- Returns the goods, unless they had been granted before or cannot be saved. A record of an unknown product is kept
-- for a later version.
function Purchases.Grant(order, record)
    local product = tonumber(record:match("^%d+"))
    local row = order ~= "" and product and Design.Row("store_list", product)
    if not row then
        Talvik.LogWarning("A purchase cannot be granted: " .. record)
        return nil
    end

    local goods = not isGranted(order) and goodsOf(row) or nil
    if goods and not grant(goods, order) then
        Frame.Open("Notice", "lobby.unsaved-title", "lobby.unsaved")
        return nil
    end
    Talvik.DeleteBill(order)
    return goods
end

return Purchases
