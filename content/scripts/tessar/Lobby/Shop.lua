-- The shop's page. The program fills and arranges the list, and reports taps on prices to the lobby's frame.

local Offers = require("Lobby.Offers")
local Purchases = require("Lobby.Purchases")

local Shop = {}
Shop.__index = Shop

local FREE_CHEST, BUTTON_ROW = 11000, 93000

function Shop.New(lobby, page)
    local view = page:GO_AddChild("addons/cookies/0Shop")
    local self = setmetatable({ lobby = lobby, view = view, list = view:GO_Find("SvSets/View/Goods") }, Shop)
    self.coins = view:GO_Find("Coins")
    lobby:SetText(view:GO_Find("Title"), "lobby.tab-0")
    lobby:SetText(view:GO_Find("Note/TEXT"), "lobby.test-store")

    ScrollView.GetScrollObjects(view:GO_Find("SvSets")):Init()
    Timer.When(function() return self:Entry(BUTTON_ROW) end, function() self:BindEntries() end, view)
    return self
end

function Shop:Entry(id)
    return ZazivStore.GetBuyItem(self.list, id)
end

function Shop:BindEntries()
    local lobby = self.lobby
    ZazivStore.ApplyLanguage(self.list)
    lobby:SetText(self:Entry(FREE_CHEST):GO_Find("TEXT"), "text_app.ShopUI-Chest1Name")
    lobby:SetText(self:Entry(Purchases.NO_ADS):GO_Find("About"), "lobby.no-ads-about")
    lobby:SetText(ZazivStore.GetRestoreButton(self.list, BUTTON_ROW):GO_Find("Face/Label"), "lobby.restore")
    lobby:Button(self:Entry(FREE_CHEST):GO_Find("WATCH"), Offers.Chest)
    self.expand = ZazivStore.GetExpandButton(self.list, BUTTON_ROW)
    lobby:Button(self.expand, function() self:SetExpanded(not self.isExpanded) end, "lobby.more-offers")
    self:Refresh()
end

function Shop:SetExpanded(isExpanded)
    self.isExpanded = isExpanded
    local arrange = isExpanded and ZazivStore.ShowMore or ZazivStore.ShowLess
    arrange(self.list)
    self.lobby:SetText(self.expand:GO_Find("Face/Label"), isExpanded and "lobby.fewer-offers" or "lobby.more-offers")
end

function Shop:Refresh()
    if not self.expand then
        return
    end
    local chestPrice = self:Entry(FREE_CHEST):GO_Find("WATCH/TEXT")
    self.lobby:SetValue(chestPrice, Offers.ChestWait() or Text.Get("text_app.UI-FREE"))

    local noAds, isOwned = self:Entry(Purchases.NO_ADS), Progress.Get("noAds", false)
    noAds:GO_Find("COST").GO_active = not isOwned
    noAds:GO_Find("Owned").GO_active = isOwned
end

return Shop
