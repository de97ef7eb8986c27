-- The level screen. It starts one level, keeps the booster bar supplied, and answers the board's events with popups.
-- Another try is a new frame, so nothing here needs to be reset.

local Economy = require("Kit.Economy")

Frame.Define(_M)

-- Cell positions freeze when the level loads, so the screen must have laid itself out by then.
local LAYOUT_FRAMES = 2

-- A level that has loaded says so in the next frame; one that cannot be read says nothing.
local READY_FRAMES = 3

local BANNER_SLIDE_SECONDS, BANNER_SECONDS = 0.35, 1.1
local BANNER_SIDE = 900

-- The star bar is still climbing when the level is cleared.
local STAR_BAR_SECONDS = 0.7

local NONE_LEFT = -2

-- By the names of their buttons.
local BOOSTERS = {
    Hammer = { item = Item.HAMMER, setCount = BlockGlobal.SetHammerItemCount, arm = BlockPuzzle.ClickToUseHammer },
    RayGun = { item = Item.RAY_GUN, setCount = BlockGlobal.SetRayGunItemCount, arm = BlockPuzzle.ClickToUseRayGun },
    Pinata = { item = Item.PINATA, setCount = BlockGlobal.SetPinataItemCount, arm = BlockPuzzle.ClickToUsePinata },
    Yoyo = { item = Item.YOYO, setCount = BlockGlobal.SetYoyoItemCount, arm = BlockPuzzle.ClickToUseYoyo },
}

-- By the names under which the board reports their use.
local ITEMS = {
    HAMMER = Item.HAMMER,
    RAYGUN = Item.RAY_GUN,
    PINATA = Item.PINATA,
    YOYO = Item.YOYO,
    BOMB = Item.BOMB,
    ROCKET = Item.ROCKET,
    WINDBALL = Item.WIND_BALL,
}

local function setBoosterCounts()
    for _, booster in pairs(BOOSTERS) do
        booster.setCount(Progress.ItemCount(booster.item))
    end
end

function _M:OnOpen(level)
    self.level, self.stars, self.coins, self.newStars = level, 0, 0, 0
    self.isFirstWin = not Progress.IsWon(level)

    self:SetText("Top/Moves/TITLE", "level.moves")
    self:Button("Boosters/Pause", self.Pause)
    for name, booster in pairs(BOOSTERS) do
        self:Find("Boosters/" .. name):GO_SetScript("OnClick", function() self:ArmBooster(booster) end)
    end
    self:Run(function() self:Start() end)
end

-- The board's items are pooled, and must not be destroyed with the screen.
function _M:OnClose()
    BlockPuzzle.ClearBoadUi()
end

function _M:Pause()
    if self.isReady then
        Frame.Open("LevelPause", self)
    end
end

-- The back key first puts an armed booster down, as a second tap on its button does. Once the level is won it opens
-- nothing: the leftover moves are still paying out, and the result comes with all of them.
function _M:OnBack()
    if self.isWon then
        return
    end
    if not BlockPuzzle.ClickToExitBooster() then
        self:Pause()
    end
end

function _M:Retry()
    Screens.ShowLevel(self.level)
end

function _M:Leave()
    local stars = self.isWon and self.stars or 0
    Screens.ShowLobby({ level = self.level, won = self.isWon == true, stars = stars, newStars = self.newStars })
end

-- The start

function _M:Start()
    Task.WaitFrames(LAYOUT_FRAMES)
    self:Load()
    Task.WaitFrames(READY_FRAMES)
    if not self.isReady then
        return self:Refuse()
    end

    Task.WaitUntil(function() return not Screens.IsChanging() end)
    self:ShowGoals()
    if self.hasTutorial then
        Task.WaitUntil(function() return Frame.Top() == self end) -- It must not bury the pause menu.
        Frame.Open("Tutorial", self.level, function() self:HandOver() end)
    else
        self:HandOver()
    end
end

function _M:Load()
    BlockGlobal.SetCurrentLevel(self.level)
    setBoosterCounts()
    BlockPuzzle.ClearBoadUi()
    BlockPuzzle.LoadLevel(self.level)
    BlockPuzzle.ClickToBoosterPrepre()
end

function _M:Refuse()
    self:SetActive("Top", false)
    self:SetActive("Boosters", false)
    local notice = Frame.Open("Notice", "level.broken-title", "level.broken")
    Task.WaitUntil(function() return not notice.isOpen end)
    Screens.ShowLobby()
end

-- A tap sends the banner on early.
function _M:ShowGoals()
    local banner, shade = self:Find("Banner"), self:Find("BannerShade")
    self:SetActive(banner, true)
    self:SetActive(shade, true)
    shade:GO_TweenZorpFade(0, 1, BANNER_SLIDE_SECONDS, "Linear")
    self:SetText("Banner/Ribbon/Title", "level.title", self.level)
    self:SetText("Banner/Caption", "level.goals")
    BlockPuzzle.ClickToGoalCarry(self:Find("Banner/Goals"), self.level)

    local due = Timer.Now() + BANNER_SLIDE_SECONDS + BANNER_SECONDS
    self:Find("Cover"):GO_SetScript("OnClick", function() due = 0 end)
    banner:GO_SetPosition(-BANNER_SIDE, 0, 0)
    banner:GO_TweenPosition(Vector3(0, 0, 0), BANNER_SLIDE_SECONDS, "OutBack")
    Task.Wait(BANNER_SLIDE_SECONDS)
    Task.WaitUntil(function() return Timer.Now() >= due and Frame.Top() == self end)

    banner:GO_TweenPosition(Vector3(BANNER_SIDE, 0, 0), BANNER_SLIDE_SECONDS, "InBack")
    shade:GO_TweenZorpFade(1, 0, BANNER_SLIDE_SECONDS, "Linear")
    Task.Wait(BANNER_SLIDE_SECONDS)
    self:SetActive(banner, false)
    self:SetActive(shade, false)
end

-- Gives the board to the player, with the items chosen before the level. Only those that find a cell are spent.
function _M:HandOver()
    self:SetActive("Cover", false)
    if not self.isWon then
        local chosen = Progress.TakeChosen()
        BlockPuzzle.ClickToCarrySpecialItem(
            chosen[Item.BOMB] and 1 or 0, chosen[Item.ROCKET] and 1 or 0, chosen[Item.WIND_BALL] and 1 or 0)
    end
end

function Events:GRELVO_PUZZLE_READY()
    self.isReady = true
end

function Events:GRELVO_INIT_TUTORIAL()
    self.isReady, self.hasTutorial = true, true
end

-- Boosters

function _M:ArmBooster(booster)
    if booster.arm() == NONE_LEFT and not self.isWon then
        Sound.Play(Sound.CLICK)
        Frame.Open("ItemOffer", booster.item, booster.arm)
    end
end

function Events:GRELVO_USEITEM(name)
    Progress.UseItem(ITEMS[name])
end

function Events:PROGRESS_CHANGED()
    setBoosterCounts()
    BlockPuzzle.ClickToItemActive()
end

-- The end

-- Saves the win as far as it has come, so that leaving during the celebration loses nothing that was earned.
function _M:RecordWin()
    Progress.Together(function()
        local coins = Economy.WinCoins(self.stars, self.isFirstWin)
        Progress.AddCoins(coins - self.coins)
        self.coins = coins
        self.newStars = self.newStars + Progress.RecordWin(self.level, self.stars)
    end)
end

-- The result takes the place of whatever the player has open.
function _M:ShowResult(popup)
    if not Screens.IsChanging() then
        while Frame.Top() ~= self do
            Frame.Top():Close()
        end
        Frame.Open(popup, self)
    end
end

function Events:GRELVO_GAINSTAR(star)
    self.stars = star
    if self.isWon then
        self:RecordWin()
    end
    local popup = Frame.Get("LevelWon")
    if popup then
        popup:ShowPrizes()
    end
end

function Events:GRELVO_PUZZLE_CLEARSTART()
    self.isWon = true
    self:RecordWin()

    -- A lawnmower that was still being charged can reach the goals after the moves have run out.
    local popup = Frame.Get("LevelLost")
    if popup then
        popup:Close()
    end
end

function Events:GRELVO_PUZZLE_CLEARED()
    Timer.After(STAR_BAR_SECONDS, function() self:ShowResult("LevelWon") end, self.scenelet)
end

function Events:GRELVO_PUZZLE_FAIL()
    self:ShowResult("LevelLost")
end
