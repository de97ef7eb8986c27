-- All that the player has and has done. Each change is saved at once and announced as the event "PROGRESS_CHANGED".
-- The program reads the saved game during the first scene load, so nothing here may be used before that.

local Design = require("Kit.Design")
local Item = require("Kit.Item")

local Progress = {}

local STARTER_ITEMS = 3
local MOST_STARS = 3
local LARGEST_COUNT = 999999999

local state
local openBatches = 0

-- Reading. Whatever is damaged or missing starts afresh, and the rest is kept. So is what this version cannot read:
-- a member that it does not know, or one that holds what it does not take (say a release set aside kept the coins in a
-- table), goes back into every save as it stood, under its own name or under "unread", so that nothing is reset and
-- then saved over the player's progress.

local function count(value, fallback, most)
    local isCount = type(value) == "number" and value >= 0
    return isCount and math.min(math.floor(value), most or LARGEST_COUNT) or fallback
end

local function tableOr(value)
    return type(value) == "table" and value or {}
end

local function readSaved()
    local exists, text = LocalSave.GetBlockGameSave()
    if not exists then
        return {}
    end
    local isJson, saved = pcall(json.decode, text)
    if isJson and type(saved) == "table" then
        return saved
    end
    Talvik.LogWarning("The saved progress cannot be read.")
    return { values = { unreadableSave = text } }
end

-- The members that this version knows, and the type that it reads them as.
local SHAPES = { coins = "number", lastWon = "number", items = "table", chosen = "table", stars = "table",
    values = "table" }

local function keepUnread(saved, loaded)
    local unread = tableOr(saved.unread)
    for key, value in pairs(saved) do
        if type(key) == "string" and not SHAPES[key] and key ~= "unread" then
            loaded[key] = value
        elseif SHAPES[key] and type(value) ~= SHAPES[key] and unread[key] == nil then
            unread[key] = value
        end
    end
    loaded.unread = next(unread) and unread or nil
end

-- JSON keys are texts, so items and levels are kept under their numbers as texts.
local function load()
    local saved = readSaved()
    local loaded = {
        coins = count(saved.coins, Design.StartCoins()),
        lastWon = count(saved.lastWon, 0),
        items = {},
        chosen = {},
        stars = {},
        values = tableOr(saved.values),
    }
    keepUnread(saved, loaded)

    -- Items of a later version keep their counts.
    for key, value in pairs(tableOr(saved.items)) do
        loaded.items[tostring(key)] = value
    end
    for _, group in ipairs({ Item.BOOSTERS, Item.PRE_LEVEL }) do
        for _, item in ipairs(group) do
            local key = tostring(item)
            loaded.items[key] = count(tableOr(saved.items)[key], STARTER_ITEMS)
            loaded.chosen[key] = tableOr(saved.chosen)[key] == true or nil
        end
    end
    for level, stars in pairs(tableOr(saved.stars)) do
        loaded.stars[tostring(level)] = count(stars, nil, MOST_STARS)
    end
    return loaded
end

local function current()
    state = state or load()
    return state
end

local function write()
    return LocalSave.SetGameSaveToJson(json.encode(current()))
end

-- A change that cannot be written stays in memory, and is saved with the next that can. One that makes the progress
-- larger than a save may be could never be written, and would hold back every later change with it: given the state
-- before it, it is taken back and raises.
local function save(before)
    if openBatches == 0 then
        local written, tooLarge = write()
        if not written and tooLarge and before then
            state = json.decode(before)
            error(tooLarge, 0)
        end
        Velum.SendZorpEvent("PROGRESS_CHANGED")
    end
end

-- Runs the changes without saving, and returns the state before them as a text. An error takes all of them back.
local function batch(changes)
    local before = json.encode(current())
    openBatches = openBatches + 1
    local succeeded, problem = xpcall(changes, debug.traceback)
    openBatches = openBatches - 1
    if not succeeded then
        state = json.decode(before)
        error(problem, 0)
    end
    return before
end

-- Makes several changes one write, so that a crash keeps all of them or none. An error takes all of them back.
function Progress.Together(changes)
    save(batch(changes))
end

-- The same for changes that must not hold unless they are on disk: false, with all taken back, when the write fails.
function Progress.Commit(changes)
    assert(openBatches == 0, "a commit cannot be part of another change")
    local before = batch(changes)
    if not write() then
        state = json.decode(before)
        return false
    end
    Velum.SendZorpEvent("PROGRESS_CHANGED")
    return true
end

-- Tries again to write what a failed save left in memory only. False when it still cannot be written.
function Progress.Save()
    assert(openBatches == 0, "a save cannot be part of another change")
    return write()
end

-- Coins

function Progress.Coins()
    return current().coins
end

function Progress.AddCoins(amount)
    current().coins = count(Progress.Coins() + amount, 0)
    save()
end

-- False, with nothing spent, when the player has too few.
function Progress.SpendCoins(price)
    if price > Progress.Coins() then
        return false
    end
    Progress.AddCoins(-price)
    return true
end

-- Items

function Progress.ItemCount(item)
    return current().items[tostring(item)] or error("no item " .. tostring(item), 2)
end

function Progress.AddItem(item, amount)
    current().items[tostring(item)] = count(Progress.ItemCount(item) + (amount or 1), 0)
    save()
end

-- False when the player has none.
function Progress.UseItem(item)
    if Progress.ItemCount(item) == 0 then
        return false
    end
    Progress.AddItem(item, -1)
    return true
end

-- Whether the next level is to start with this item.
function Progress.IsChosen(item)
    return current().chosen[tostring(item)] == true and Progress.ItemCount(item) > 0
end

function Progress.SetChosen(item, isChosen)
    current().chosen[tostring(item)] = isChosen and true or nil
    save()
end

-- Forgets the choice and returns it as a set. An item is not spent until the board has placed it.
function Progress.TakeChosen()
    local taken = {}
    for _, item in ipairs(Item.PRE_LEVEL) do
        taken[item] = Progress.IsChosen(item) or nil
    end
    if next(current().chosen) then
        current().chosen = {}
        save()
    end
    return taken
end

-- Levels

-- The highest level that may be played: the one after the last that was won, as long as there is one.
function Progress.HighestLevel()
    return math.min(current().lastWon + 1, Design.LevelCount())
end

function Progress.IsWon(level)
    return level <= current().lastWon
end

-- The most that the level has been won with.
function Progress.Stars(level)
    return current().stars[tostring(level)] or 0
end

function Progress.TotalStars()
    local total = 0
    for _, stars in pairs(current().stars) do
        total = total + stars
    end
    return total
end

-- Opens the next level and keeps the better result. Returns how many of the stars are new.
function Progress.RecordWin(level, stars)
    local best = Progress.Stars(level)
    local gained = count(count(stars, 0, MOST_STARS) - best, 0)
    current().stars[tostring(level)] = best + gained
    current().lastWon = math.max(current().lastWon, level)
    save()
    return gained
end

-- Anything else that a script wants kept: a number, text, boolean or table of those, under a text key.

-- A value of another type than the fallback's counts as missing.
function Progress.Get(key, fallback)
    local value = current().values[key]
    if value == nil or (fallback ~= nil and type(value) ~= type(fallback)) then
        return fallback
    end
    return value
end

function Progress.Set(key, value)
    Progress.Together(function()
        current().values[key] = value
        json.encode(current().values) -- What cannot be saved must fail here, and not at every later change.
    end)
end

return Progress
