-- Shows goods that have been granted already. More may be added while it is open.

local Goods = require("Lobby.Goods")

Popup.Define(_M)

local SLOT_COUNT, SLOTS_PER_ROW = 8, 4
local SLOT_WIDTH, SLOT_HEIGHT = 122, 140
local LONE_SCALE = 1.7

function _M:OnOpen(titleId)
    self.coins, self.items, self.whenClosed = 0, {}, {}
    self:SetTitle(titleId)
    self:Button("Body/Go", self.Close, "lobby.collect")
    Sound.Play(Sound.PRIZE)
end

function _M:Add(goods, onClosed)
    self.coins = self.coins + (goods.coins or 0)
    self.noAds = self.noAds or goods.noAds
    for item, count in pairs(goods.items or {}) do
        self.items[item] = (self.items[item] or 0) + count
    end
    table.insert(self.whenClosed, onClosed)
    self:LayOut(self:ListEntries())
end

-- Each entry is a picture and its caption.
function _M:ListEntries()
    local entries = {}
    if self.coins > 0 then
        table.insert(entries, { "addons/textures/STORE-04", "x" .. self.coins })
    end
    for _, item in ipairs(Goods.ITEMS) do
        if self.items[item] then
            table.insert(entries, { Item.Picture(item), "x" .. self.items[item] })
        end
    end
    if self.noAds then
        table.insert(entries, { "addons/textures/NO-ADS", Text.Get("lobby.no-ads-bought") })
    end
    return entries
end

function _M:LayOut(entries)
    local count = math.min(#entries, SLOT_COUNT)
    local columns, rows = math.min(count, SLOTS_PER_ROW), math.ceil(count / SLOTS_PER_ROW)
    local scale = count == 1 and LONE_SCALE or 1
    self:Find("Body/Goods"):GO_SetScale(scale, scale)

    for index = 1, SLOT_COUNT do
        local slot, entry = self:Find("Body/Goods/Slot" .. index), entries[index]
        slot.GO_active = entry ~= nil
        if entry then
            local column, row = (index - 1) % SLOTS_PER_ROW, math.floor((index - 1) / SLOTS_PER_ROW)
            slot:GO_SetPosition((column - (columns - 1) / 2) * SLOT_WIDTH, ((rows - 1) / 2 - row) * SLOT_HEIGHT)
            slot:GO_GetZorpLazyTexture("Icon"):SetTexture(entry[1])
            self:SetValue(slot:GO_Find("TEXT"), entry[2])
        end
    end
end

function _M:OnClose()
    for _, onClosed in ipairs(self.whenClosed) do
        onClosed()
    end
end
