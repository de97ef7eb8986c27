-- The value types that the program and the scripts pass to each other. The program makes a value with New, takes one
-- apart with Get, and tells what a table is by its "class". This runs first, before any module of the program exists.

-- Defines a global class whose values have these numeric fields. They start at 0 unless `defaults` says otherwise.
local function defineValueType(name, fields, defaults)
    local class = { class = name }
    class.__index = class
    defaults = defaults or {}
    local a, b, c, d = unpack(fields)

    function class.New(first, second, third, fourth)
        local value = { [a] = first or 0, [b] = second or 0 }
        if c then value[c] = third or 0 end
        if d then value[d] = fourth or defaults[d] or 0 end
        return setmetatable(value, class)
    end

    function class.Get(value)
        if type(value) ~= "table" then
            error(name .. " expected, got " .. type(value), 0)
        end
        return value[a], value[b], c and value[c], d and value[d]
    end

    -- Works field by field. A number on either side counts for every field.
    local function combine(left, right, operation)
        local result = {}
        for _, field in ipairs(fields) do
            result[field] = operation(tonumber(left) or left[field], tonumber(right) or right[field])
        end
        return setmetatable(result, class)
    end

    function class.__add(left, right) return combine(left, right, function(x, y) return x + y end) end
    function class.__sub(left, right) return combine(left, right, function(x, y) return x - y end) end
    function class.__mul(left, right) return combine(left, right, function(x, y) return x * y end) end
    function class.__div(left, right) return combine(left, right, function(x, y) return x / y end) end
    function class.__unm(value) return value * -1 end

    function class.__eq(left, right)
        for _, field in ipairs(fields) do
            if left[field] ~= right[field] then
                return false
            end
        end
        return true
    end

    function class.__tostring(value)
        return name .. "(" .. table.concat({ class.Get(value) }, ", ", 1, #fields) .. ")"
    end

    -- Vector3(1, 2, 3) is short for Vector3.New(1, 2, 3).
    _G[name] = setmetatable(class, { __call = function(_, ...) return class.New(...) end })
end

defineValueType("Vector2", { "x", "y" })
defineValueType("Vector3", { "x", "y", "z" })
defineValueType("Vector4", { "x", "y", "z", "w" })
defineValueType("Quaternion", { "x", "y", "z", "w" }, { w = 1 })
defineValueType("Color", { "r", "g", "b", "a" }, { a = 1 })

-- The message handler of every call from the program into a script.
function traceback(message)
    return debug.traceback(message, 2)
end
