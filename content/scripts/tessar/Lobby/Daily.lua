-- Counts the uses of the free offers, which are renewed each calendar day. The offers are the keys of Economy.DAILY.

local Economy = require("Kit.Economy")

local Daily = {}

local function usedToday()
    local today = os.date("%Y-%m-%d")
    local used = Progress.Get("daily", {})
    return used.day == today and used or { day = today }
end

function Daily.Left(offer)
    return math.max(Economy.DAILY[offer] - (tonumber(usedToday()[offer]) or 0), 0)
end

function Daily.Use(offer)
    local used = usedToday()
    used[offer] = (tonumber(used[offer]) or 0) + 1
    Progress.Set("daily", used)
end

return Daily
