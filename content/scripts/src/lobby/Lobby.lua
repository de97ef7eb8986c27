-- The lobby: the shop, the stage map and the club side by side. This frame sets the pager up, keeps the counters and
-- answers the events of all three pages; the pages themselves are in tessar/Lobby.

local MapPage = require("Lobby.MapPage")
local Offers = require("Lobby.Offers")
local Purchases = require("Lobby.Purchases")
local Shop = require("Lobby.Shop")
local StageMap = require("Lobby.StageMap")

Frame.Define(_M)

-- The panels of what the pages spawn keep their authored depths, which only suits the lowest band.
strata = "BACKGROUND"

local SHOP_PAGE, MAP_PAGE, CLUB_PAGE = 0, 1, 2
local PAGE_COUNT = 3
local GOLD = 1

-- The result is that of the level just left, if any.
function _M:OnOpen(result)
    self.win = result and result.won and BlockGlobal.IsValidLevel(result.level) and result or nil

    -- What has been saved already, but is still to fly to its counter.
    self.coinsUnderWay, self.starsUnderWay = 0, self.win and self.win.newStars or 0

    StageMap.SetLevelCounts()
    self:SetUpPager()
    self:Run(function()
        Task.WaitUntil(function() return self.map and not self:Find("MonoView").GO_active end)
        self:SetActive("MonoView", true)
        MainMediator.ApplyLanguage()
        Timer.Every(1, function() self:Refresh() end, self.scenelet)

        Task.WaitUntil(function() return not Screens.IsChanging() end)
        Talvik.CheckBill()
        if self.win then
            self:ShowWin()
        end
    end)
end

function _M:SetUpPager()
    self.pager = ScrollView.GetScrollEndless(self.scenelet)
    self.pager:Init()
    self.pager:SetCapacity(PAGE_COUNT)
    self.pager:SetCenterOnChild(true)
    self.pager:SetCenterOnIndex(MAP_PAGE, true)
    for page = 0, PAGE_COUNT - 1 do
        if page ~= MAP_PAGE then
            self.pager:GetTab()[page]:ResetItem()
        end
        self:SetText(("MonoView/DownCtrl/Button_%d/child/child/Label"):format(page), "lobby.tab-" .. page)
    end

    -- The screen settles behind its cover for a few frames, so the map's view and its fill each take one of them.
    -- A frame's tasks may still run in the frame after it closes, and a closed lobby builds nothing more.
    self:Run(function()
        Task.WaitFrames(1)
        if self.isOpen then
            self.pager:GetTab()[MAP_PAGE]:ResetItem()
        end
    end)
end

function _M:FillPage(page, slot)
    if page == SHOP_PAGE then
        self.shop = Shop.New(self, slot)
    elseif page == MAP_PAGE then
        -- The program has built the map's view in this frame; the fill comes in the next.
        self:Run(function()
            Task.WaitFrames(1)
            if not self.isOpen then
                return
            end
            self.mapPage = MapPage.New(self)
            self.map = StageMap.New(self, self:IsNextLevelNew() and self.win.level or Progress.HighestLevel())
            self.map:ScrollTo(self.win and self.win.level or self.map.current)
        end)
    elseif page == CLUB_PAGE then
        local view = slot:GO_AddChild("addons/cookies/2Tribe")
        self:SetText(view:GO_Find("Title"), "lobby.tab-2")
        self:SetText(view:GO_Find("Card/Ribbon/TEXT"), "lobby.coming-soon")
        self:SetText(view:GO_Find("Card/TEXT"), "lobby.club-about")
    end
end

function _M:OnClose()
    MainMediator.Cache()
end

function _M:OnBack()
    if self:IsOnMap() then
        Frame.Open("Quit")
    else
        self.pager:SetCenterOnIndex(MAP_PAGE, false)
    end
end

-- Of the three pages, only the map's tells the program of a gold button.
function _M:IsOnMap()
    return MainMediator.GetGoldItem() ~= nil
end

function _M:ShowShop()
    self.pager:SetCenterOnIndex(SHOP_PAGE, false)
end

function _M:Refresh()
    if not (self.shop and self.mapPage) then
        return
    end
    local coins = math.max(Progress.Coins() - self.coinsUnderWay, 0)
    self:SetValue(self.shop.coins:GO_Find("TEXT"), coins)
    self:SetValue(self.mapPage.coins:GO_Find("TEXT"), coins)
    self:SetValue(self.mapPage.stars:GO_Find("TEXT"), Progress.TotalStars() - self.starsUnderWay)
    self.shop:Refresh()
    self.mapPage:Refresh()
end

-- A win

-- All of a level's stars are new only at its first win.
function _M:IsNextLevelNew()
    local win = self.win
    return win and win.level + 1 == Progress.HighestLevel() and win.newStars == Progress.Stars(win.level)
end

function _M:ShowWin()
    if self.starsUnderWay > 0 then
        self.map:FlyStars(self.win.level, self.starsUnderWay)
        Task.WaitUntil(function() return self.starsUnderWay == 0 end)
    end
    if self:IsNextLevelNew() then
        self.map:HopTo(Progress.HighestLevel())
    end
end

function Events:GRELVO_FLUSH_STARGAIN()
    self.starsUnderWay = math.max(self.starsUnderWay - 1, 0)
    self.mapPage.stars:GO_Find("Icon"):GO_TweenZorpPopScale(1.3)
    self:Refresh()
end

-- Rewards

-- Shows goods that have been granted. Their coins then fly to the counter.
function _M:Celebrate(titleId, goods)
    local coins = goods.coins or 0
    self.coinsUnderWay = self.coinsUnderWay + coins
    self:Refresh()
    Frame.Open("Reward", titleId):Add(goods, function() self:FlyCoins(coins) end)
end

function _M:FlyCoins(coins)
    if not self.isOpen then
        return
    end
    local icon = (self:IsOnMap() and self.mapPage or self.shop).coins:GO_Find("Icon")
    ZazivStore.CoinFlyingMove(GOLD, coins, Vector3(0, 0, 0), icon.GO_worldPoint, function()
        if self.isOpen then
            self.coinsUnderWay = self.coinsUnderWay - coins
            icon:GO_TweenZorpPopScale(1.3)
            Sound.Play(Sound.COINS)
            self:Refresh()
        end
    end)
end

-- The stage map's page

Events.PROGRESS_CHANGED = Refresh
Events.GRELVO_FLUSH_GOLD = Refresh

function Events:GRELVO_STAGE_SCROLL(isSelected)
    if isSelected and self.map and self.map:BearDirection() ~= 0 then
        self.map:ScrollTo(self.map.current)
    end
end

function Events:GRELVO_FLUSH_EEA()
    MainMediator.SetEEA(true)
end

local function onTap(action)
    return function(self, ...)
        Sound.Play(Sound.CLICK)
        action(self, ...)
    end
end

Events.GRELVO_GOTO_SHOP = onTap(ShowShop)
Events.GRELVO_GOTO_LUCKYSPIN = onTap(Offers.Spin)
Events.GRELVO_GET_BONUS = onTap(Offers.Bonus)
Events.GRELVO_GOTO_FREEADS = onTap(Offers.Chest)
Events.GRELVO_GOTO_SETTING = onTap(function() Frame.Open("Settings") end)
Events.GRELVO_GOTO_PRIVACY = onTap(function() Frame.Open("Privacy") end)

-- The store

Events.IAP_STORE_BUYITEM = onTap(function(_, goodsId) Talvik.BuyItem(tostring(goodsId)) end)
Events.IAP_STORE_RESTORE = onTap(function() Talvik.Restore() end)

function Events:IAP_RST_OK(order, record)
    local goods = Purchases.Grant(order, record)
    if goods then
        self:Celebrate("lobby.thanks", goods)
    end
end

Events.IAP_RST_RESTORE = Events.IAP_RST_OK

function Events:IAP_RST_ERR()
    Frame.Open("Notice", "lobby.failed-title", "lobby.failed")
end

function Events:IAP_RST_RECOVER()
    if not Frame.Get("Reward") then
        Frame.Open("Notice", "lobby.restored-title", "lobby.restored")
    end
end
