-- The value types that the program and the scripts pass to each other. The program makes a value with New, takes one
-- apart with Get, and tells what a table is by its "class". This runs first, before any module of the program exists.

-- The kinds of value defined here, by class name: the first field of each, or false for a kind without one of its
-- own. A reader refuses these kinds only; a script's own table may have a "class" of its own and still be read.
local kinds = {}

-- Raises unless `value` is a table that the reader of `name` takes: one of a kind defined here other than `name` is
-- refused, unless it begins with the same field `first` (a Vector4 read as a Vector3).
local function refuseOtherKind(name, value, first)
    if type(value) ~= "table" then
        error(name .. " expected, got " .. type(value), 0)
    end
    local kind = value.class
    local kindFirst = kinds[kind]
    if kindFirst ~= nil and kind ~= name and kindFirst ~= first then
        error(name .. " expected, got " .. kind, 0)
    end
end

-- Defines a global class whose values have these numeric fields. They start at 0 unless `defaults` says otherwise.
local function defineValueType(name, fields, defaults)
    local class = { class = name }
    kinds[name] = fields[1]
    class.__index = class
    defaults = defaults or {}
    local a, b, c, d = unpack(fields)

    function class.New(first, second, third, fourth)
        local value = { [a] = first or 0, [b] = second or 0 }
        if c then value[c] = third or 0 end
        if d then value[d] = fourth or defaults[d] or 0 end
        return setmetatable(value, class)
    end

    -- A plain table serves, and so does a value of another size (a Vector2 where a Vector3 is read). A value of
    -- another kind defined here, such as a Ray, has none of these fields and would read as all zeros.
    function class.Get(value)
        refuseOtherKind(name, value, a)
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

-- A value made of two vectors. New takes the two vectors, or their six numbers one after another, which is how the
-- program passes them; Get gives the six numbers back.
local function definePairType(name, first, second, normalise)
    local class = { class = name }
    kinds[name] = false
    class.__index = class

    function class.New(a, b, c, d, e, f)
        local one, other
        if type(a) == "table" then
            one, other = Vector3.New(Vector3.Get(a)), Vector3.New(Vector3.Get(b))
        else
            one, other = Vector3.New(a, b, c), Vector3.New(d, e, f)
        end
        return setmetatable({ [first] = one, [second] = normalise and normalise(other) or other }, class)
    end

    function class.Get(value)
        refuseOtherKind(name, value)
        local x, y, z = Vector3.Get(value[first])
        return x, y, z, Vector3.Get(value[second])
    end

    function class.__eq(left, right)
        return left[first] == right[first] and left[second] == right[second]
    end

    function class.__tostring(value)
        return name .. "(" .. tostring(value[first]) .. ", " .. tostring(value[second]) .. ")"
    end

    _G[name] = setmetatable(class, { __call = function(_, ...) return class.New(...) end })
    return class
end

-- Scaled by its largest part first, so that squaring the parts neither overflows nor vanishes.
local function unit(vector)
    local largest = math.max(math.abs(vector.x), math.abs(vector.y), math.abs(vector.z))
    if not (largest > 0 and largest < math.huge) then
        return vector
    end
    local scaled = vector / largest
    return scaled / math.sqrt(scaled.x * scaled.x + scaled.y * scaled.y + scaled.z * scaled.z)
end

-- A half line: ray:GetPoint(distance) is as far along it.
local Ray = definePairType("Ray", "origin", "direction", unit)

function Ray.GetPoint(ray, distance)
    return ray.origin + ray.direction * distance
end

-- A box along the axes, by its centre and its size.
local Bounds = definePairType("Bounds", "center", "size")

function Bounds.GetMin(bounds) return bounds.center - bounds.size / 2 end

function Bounds.GetMax(bounds) return bounds.center + bounds.size / 2 end

function Bounds.Contains(bounds, point)
    local low, high = bounds:GetMin(), bounds:GetMax()
    for _, axis in ipairs({ "x", "y", "z" }) do
        if point[axis] < low[axis] or point[axis] > high[axis] then
            return false
        end
    end
    return true
end

-- Values that only the program makes. A hit is what a point test found: the collider, the point at its depth, and
-- how far that point is from the collider's centre. A touch's stage is "Pressed", "Moved", "Held", "Released" or
-- "Cancelled"; its position and delta are in screen pixels.
local function defineRecordType(name, fields)
    local class = { class = name }
    kinds[name] = false
    class.__index = class

    function class.New(...)
        local value = {}
        for i, field in ipairs(fields) do
            value[field] = select(i, ...)
        end
        return setmetatable(value, class)
    end

    _G[name] = class
end

defineRecordType("Raycast", { "collider", "point", "distance" })
defineRecordType("Touch", { "id", "stage", "position", "delta" })

-- The message handler of every call from the program into a script. An error value that is not a text is named as
-- unknown here, as debug.traceback would hand it back alone and the place of the error would be lost.
function traceback(message)
    local kind = type(message)
    if kind ~= "string" and kind ~= "number" then
        message = "Unknown Lua Error"
    end
    return debug.traceback(message, 2)
end
