-- Tasks: steps that take time, written one after another.
--
--     Task.Run(function()
--         popup:Show()
--         Task.Wait(0.3)
--         Task.WaitUntil(BlockPuzzle.CanBeSwitchGameLevel)
--         popup:Hide()
--     end, self.scenelet)
--
-- Lua cannot wait from inside pcall or inside a function that the program has called back.

local Timer = require("Core.Timer")

local Task = {}

-- Runs body up to its first wait at once, and the rest as a timer of the optional owner. Returns that timer.
function Task.Run(body, owner)
    local thread = coroutine.create(body)
    local isReady, timer

    local function resume()
        local succeeded, result = coroutine.resume(thread)
        isReady = succeeded and result
        if coroutine.status(thread) == "dead" then
            timer:Stop()
        end
        if not succeeded then
            error(debug.traceback(thread, tostring(result)), 0)
        end
    end

    timer = Timer.EachFrame(function()
        if not isReady or isReady() then
            resume()
        end
    end, owner)
    if timer:IsRunning() then
        resume()
    end
    return timer
end

function Task.WaitUntil(condition)
    if not condition() then
        coroutine.yield(condition)
    end
end

function Task.Wait(seconds)
    local due = Timer.Now() + seconds
    Task.WaitUntil(function() return Timer.Now() >= due end)
end

function Task.WaitFrames(count)
    local due = Talvik.GetUpdateTickCount() + (count or 1)
    Task.WaitUntil(function() return Talvik.GetUpdateTickCount() >= due end)
end

return Task
