using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.Playtest;

/// <summary>A function, method, half of a property or metamethod that the program has put into a Lua state.</summary>
/// <param name="Name">The shortest way to it; a colon leads into a class, and a setter ends in "[2]".</param>
/// <param name="Reference">Its place in the registry.</param>
/// <param name="Class">The identity of the class metatable that holds it, or 0.</param>
internal sealed record ApiFunction(string Name, int Reference, nint Class)
{
    // Breadth first and in the order of the keys, so that names are short and every process makes the same list.
    private static ReadOnlySpan<byte> Walk => """
        local numberOf, found = ...
        local queue, seen = {}, {}

        local function meet(value, name, class)
            local isTable = type(value) == "table"
            if (isTable or type(value) == "function") and not seen[value] then
                seen[value] = true
                if isTable then
                    table.insert(queue, { value, name, class })
                elseif numberOf(value) > 0 or name:find("^registry%.Bridge_") then
                    found(value, name, class)
                    if name:find("pairs$") then
                        meet(value(), name .. ".next")
                    end
                end
            end
        end

        local function visit(holder, name, class)
            local keys = {}
            for key in next, holder do
                if type(key) == "string" or type(key) == "number" then
                    table.insert(keys, key)
                end
            end
            table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
            for _, key in ipairs(keys) do
                local step = type(key) == "number" and "[" .. key .. "]" or (name:find("[^:]$") and "." or "") .. key
                if not (class and (key == "__index" or key == "__newindex" or key == "__call")) then
                    meet(rawget(holder, key), name .. step, class)
                end
            end
            local meta = debug.getmetatable(holder)
            meet(meta, name .. ":", meta and rawget(meta, "__gc") and meta)
        end

        for _, root in ipairs { { _G, "" }, { debug.getregistry(), "registry" } } do
            meet(unpack(root))
            while queue[1] do
                visit(unpack(table.remove(queue, 1)))
            end
        end
        """u8;

    public string Module => Name.Split('.', ':')[0];
    public bool IsSetter => Class != 0 && Name.EndsWith("[2]", StringComparison.Ordinal);

    /// <summary>All that can be reached from the globals and the registry, in the order of their names.</summary>
    /// <param name="L">The state's main thread.</param>
    /// <param name="unreached">The numbers of the functions that were ever registered, but not found.</param>
    public static List<ApiFunction> FindAll(LuaStack L, out int[] unreached)
    {
        List<ApiFunction> functions = [];
        HashSet<int> numbers = [];
        using GuardStack guard = L.Guard();

        if (!L.Load(Walk, "=walk"))
            throw new PlaytestException(L.PopError());
        LuaRaw.PushFunction(L, "numberOf", caller =>
        {
            caller.Push(caller.ToFunctionNumber(1));
            return 1;
        });
        int registered = L.ToFunctionNumber(-1) - 1;
        LuaRaw.PushFunction(L, "found", caller =>
        {
            numbers.Add(caller.ToFunctionNumber(1));
            functions.Add(new ApiFunction(caller.ToText(2)!, caller.ToRef(1), caller.ToPointer(3)));
            return 0;
        });
        L.Call(2, 0);

        unreached = [.. Enumerable.Range(1, registered).Except(numbers)];
        return [.. functions.OrderBy(function => function.Name, StringComparer.Ordinal)];
    }
}
