-- The scrolling map of levels, with the bear on the current one. A few slots show all segments in turn, and each is
-- filled anew whenever the program gives it another segment.

local StageMap = {}
StageMap.__index = StageMap

local LEVELS_PER_SEGMENT = 10
local HOP_SECONDS = 0.6
local POINTER_SECONDS = 0.15

-- Where on the screen a level is brought to, in UI units.
local FOCUS_Y = -40

-- How far from the middle a level is still in sight, in world units.
local SIGHT_Y = 0.8

local function segmentOf(level)
    return math.floor((level - 1) / LEVELS_PER_SEGMENT)
end

local function stageOf(slot)
    return slot:GO_GetComponent(BlockStage.GetClassType())
end

local function segmentIn(slot)
    return slot.GO_self.Component.GO_index
end

-- The program sizes the list by these counts when it builds the page.
function StageMap.SetLevelCounts()
    MainMediator.SetCountOfPkgLevel(LEVELS_PER_SEGMENT)
    MainMediator.SetCountOfPackage(segmentOf(Design.LevelCount()) + 1)
end

-- The bear stands on the given level, and those after it look locked.
function StageMap.New(lobby, current)
    local view = MainMediator.GetStageView()
    local self = setmetatable({
        lobby = lobby,
        view = view,
        current = current,
        list = ScrollView.GetScrollEndless(view:GO_Find("SvSets")),
        grid = view:GO_Find("SvSets/View/Segments"),
        pointer = view:GO_Find("DrawControl/Pointer"),
        halo = MainMediator.GetGlowingCtrl(),
        bear = MainMediator.GetPortraitCtrl(),
    }, StageMap)
    lobby:Button(self.pointer, function() self:ScrollTo(self.current) end)
    Timer.Every(POINTER_SECONDS, function() self:AimPointer() end, view)
    return self
end

-- The objects of the slots that show a segment.
function StageMap:Slots()
    local shown = {}
    for child = 0, self.grid.GO_childCount - 1 do
        local slot = self.grid:GO_GetChild(child)
        if slot.GO_active then
            table.insert(shown, slot)
        end
    end
    return shown
end

-- Nil while the level's segment is in no slot.
function StageMap:ButtonOf(level)
    for _, slot in ipairs(self:Slots()) do
        if segmentIn(slot) == segmentOf(level) then
            return stageOf(slot):GetRadioArray()[(level - 1) % LEVELS_PER_SEGMENT]
        end
    end
end

function StageMap:Fill(slot)
    local stage, segment = stageOf(slot), segmentIn(slot)
    stage:SetLinePosition(segment)
    stage:SetComeSoon(segment == segmentOf(Design.LevelCount()))
    slot:GO_Find("Start").GO_active = segment == 0
    self.lobby:SetText(slot:GO_Find("Cloud/TEXT"), "lobby.more-levels")

    local buttons = stage:GetRadioArray()
    for place = 0, LEVELS_PER_SEGMENT - 1 do
        local level = segment * LEVELS_PER_SEGMENT + place + 1
        stage:SetItemGainStar(place, Progress.Stars(level))
        self:FillButton(buttons[place], level)
    end
    self:PlaceBear()
end

function StageMap:FillAll()
    for _, slot in ipairs(self:Slots()) do
        self:Fill(slot)
    end
end

function StageMap:FillButton(button, level)
    local isWon, isLocked = Progress.IsWon(level), level > self.current
    button.GO_active = level <= Design.LevelCount()
    button:GO_GetZorpTexture("Face"):SetTexture(isLocked and "stage_grey" or isWon and "stage_blue" or "stage_orange")
    button:GO_Find("Face/Lock").GO_active = isLocked
    button:GO_Find("STAR-3").GO_active = isWon
    self.lobby:SetValue(button:GO_Find("Face/Label"), level)
    button:GO_SetScript("OnClick", function()
        if level <= Progress.HighestLevel() then
            Frame.Open("LevelStart", level)
        else
            Sound.Play(Sound.REFUSAL)
            button:GO_TweenZorpShakeOnce()
        end
    end)
end

-- The bear and the halo hang beside the current level's button, so that they scroll with it.
function StageMap:PlaceBear()
    local button = self:ButtonOf(self.current)
    for _, marker in ipairs({ self.halo, self.bear }) do
        marker.GO_active = button ~= nil
        if button then
            marker.GO_parent = button.GO_parent
            marker:GO_SetPosition(button:GO_GetPosition())
        end
    end
end

-- Jumps to a level, as far as the map's ends allow.
function StageMap:ScrollTo(level)
    self.list:SetCenterOnIndex(segmentOf(level), true) -- This also ends a glide.
    self:FillAll()

    -- The list can only bring a segment's middle to the grid's origin, so the grid makes up the difference.
    local _, y = self:ButtonOf(level):GO_GetPosition()
    self.grid:GO_SetPosition(0, FOCUS_Y - y)
    self.list:RestrainScroll(segmentOf(level))
end

-- 1 when the bear is above the screen, -1 when below, 0 when in sight.
function StageMap:BearDirection()
    local button = self:ButtonOf(self.current)
    if not button then
        return segmentOf(self.current) > segmentIn(self:Slots()[1]) and 1 or -1
    end
    local y = button.GO_worldPoint.y
    return y > SIGHT_Y and 1 or y < -SIGHT_Y and -1 or 0
end

function StageMap:AimPointer()
    local direction = self:BearDirection()
    if direction ~= self.direction then
        self.direction = direction
        self.pointer.GO_active = direction ~= 0
        self.pointer:GO_Find("Face/Icon"):GO_SetScale(1, direction)
    end
end

-- Sends stars from a level's button to the star box. The lobby hears of each one that arrives.
function StageMap:FlyStars(level, count)
    local button = self:ButtonOf(level)
    if button then
        self.view:GO_Find("DrawControl/Bottom").GO_worldPoint = button.GO_worldPoint
    end
    MainMediator.ClickToStarGain(count)
end

-- Has the bear hop to a level, which opens. For use in a task.
function StageMap:HopTo(level)
    local button = self:ButtonOf(level)
    if button and self.bear.GO_active then
        self.bear.GO_parent = button.GO_parent
        self.bear:GO_PlayAnimation("Hop")
        self.bear:GO_TweenPosition(Vector3(button:GO_GetPosition()), HOP_SECONDS, "InOutSine")
        Task.Wait(HOP_SECONDS)
        self.bear:GO_TweenZorpKill()
        button:GO_TweenZorpPopScale(1.3)
        Sound.Play(Sound.PRIZE)
    end
    self.current = level
    self:FillAll()
end

return StageMap
