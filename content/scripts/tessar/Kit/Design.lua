-- The design tables that the program has loaded for the scripts. A row's columns are its fields: row.id, row.value.

local Design = {}

local REQUIRED_TABLES = { "define", "sound_list", "store_list" }
local START_COINS, LEVEL_COUNT = 502, 550

local function open(name)
    local entry = assert(_PreloadMB[name], "no design table " .. name)
    local columns, rows = unpack(entry)
    columns.__index = Talvik.MB.Index
    return columns, rows
end

function Design.IsLoaded()
    for _, name in ipairs(REQUIRED_TABLES) do
        if not (_PreloadMB and _PreloadMB[name]) then
            return false
        end
    end
    return true
end

-- The list of a table's rows.
function Design.Table(name)
    return (select(2, open(name)))
end

-- The row with that id, or nil.
function Design.Row(name, id)
    return open(name).id[id]
end

-- A number from the table "define".
function Design.Number(id)
    return tonumber(assert(Design.Row("define", id), "no define " .. id).value)
end

function Design.StartCoins()
    return Design.Number(START_COINS)
end

function Design.LevelCount()
    return Design.Number(LEVEL_COUNT)
end

return Design
