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

-- The orders whose records could not be deleted. The store may replay them at any start, so they are remembered for
-- as long as their records last, however many orders come after them.
local UNDELETED = "undeletedOrders"

local function isIn(list, order)
    for _, listed in ipairs(list) do
        if listed == order then
            return true
        end
    end
    return false
end

local function isGranted(order)
    return isIn(Progress.Get("orders", {}), order) or isIn(Progress.Get(UNDELETED, {}), order)
end

local function remember(order)
    local orders = Progress.Get("orders", {})
    table.insert(orders, order)
    if #orders > ORDERS_REMEMBERED then
        table.remove(orders, 1)
    end
    Progress.Set("orders", orders)
end

-- Deletes the record, and those that could not be deleted before. What stays is remembered apart.
local function forget(order)
    local left = {}
    for _, undeleted in ipairs(Progress.Get(UNDELETED, {})) do
        if undeleted ~= order and not Talvik.DeleteBill(undeleted) then
            table.insert(left, undeleted)
        end
    end
    if not Talvik.DeleteBill(order) then
        table.insert(left, order)
    end
    if #left > 0 or #Progress.Get(UNDELETED, {}) > 0 then
        Progress.Set(UNDELETED, left)
    end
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
    forget(order)
    return goods
end

return Purchases
