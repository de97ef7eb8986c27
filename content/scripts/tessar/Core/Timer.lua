-- Timers: the scripts' only way to act over time.
--
--     local blink = Timer.Every(0.5, function() lamp.GO_active = not lamp.GO_active end, self.scenelet)
--     blink:Stop()
--
-- The last argument of each function is an optional owner, a scene object or component: its timers stop when it is
-- destroyed. A timer whose function fails is logged and stopped. Time is real time; pausing the game does not hold it.

local Timer = {}
Timer.__index = Timer

local UPDATE, LATE_UPDATE, FIXED_STEP = 0, 1, 2

-- The program calls element 1 of an object's queue when the object is destroyed.
local function closeQueue(queue)
    queue.closed = true
end

local function queueOf(owner)
    if owner == nil then
        return {}
    elseif not Talvik.Check(owner) then
        return { closed = true }
    end
    local queue = Talvik._Internal_GetTimerQueue(owner)
    queue[1] = closeQueue
    return queue
end

-- Calls step at every tick of that kind until it returns false.
local function start(kind, step, owner)
    local timer = setmetatable({ running = true, owner = owner, queue = queueOf(owner) }, Timer)
    Talvik._Internal_CreateTimer(function()
        if timer:IsRunning() and step() ~= false then
            return true
        end
        timer:Stop()
        return false
    end, "Timer", kind)
    return timer
end

-- Calls action once, at the first tick of that kind at which isDue holds.
local function once(kind, isDue, action, owner)
    return start(kind, function()
        if isDue() then
            action()
            return false
        end
    end, owner)
end

function Timer:Stop()
    self.running = false
end

-- An object that is never active after it gets its queue is destroyed without a call, so the owner is asked too.
function Timer:IsRunning()
    return self.running and not self.queue.closed and (self.owner == nil or Talvik.Check(self.owner))
end

-- Seconds since the program started.
function Timer.Now()
    return Talvik.GetTickCount() / 1000
end

-- These call their function again and again, until it returns false.

function Timer.EachFrame(step, owner)
    return start(UPDATE, step, owner)
end

function Timer.EachLateUpdate(step, owner)
    return start(LATE_UPDATE, step, owner)
end

function Timer.EachFixedStep(step, owner)
    return start(FIXED_STEP, step, owner)
end

function Timer.Every(seconds, step, owner)
    local due = Timer.Now() + seconds
    return start(UPDATE, function()
        local now = Timer.Now()
        if now >= due then
            -- After a long frame the missed beats are dropped, not made up for.
            due = due + seconds > now and due + seconds or now + seconds
            return step()
        end
    end, owner)
end

-- These call their function once.

function Timer.When(condition, action, owner)
    return once(UPDATE, condition, action, owner)
end

function Timer.After(seconds, action, owner)
    local due = Timer.Now() + seconds
    return Timer.When(function() return Timer.Now() >= due end, action, owner)
end

function Timer.AfterFrames(count, action, owner)
    local due = Talvik.GetUpdateTickCount() + count
    return Timer.When(function() return Talvik.GetUpdateTickCount() >= due end, action, owner)
end

function Timer.AfterLateUpdate(action, owner)
    return once(LATE_UPDATE, function() return true end, action, owner)
end

return Timer
