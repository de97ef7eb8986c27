/*
 * Builds the metatable that LuaRuntimeMgr.PushArray gives to array handles. Reads, writes and
 * length queries each recover the array from position 1 through GetArray, and element access then
 * checks its zero-based index in GetIndex.
 */
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>The metatable through which scripts index the program's arrays.</summary>
internal static class LuaArrays
{
    public static int CreateMetatable(LuaStack L, HandleTranslator translator)
    {
        L.NewTable();
        translator.PrepareMetatable(L);
        LuaRaw.PushFunction(L, nameof(IndexArray), IndexArray);
        L.RawSetField(-2, "__index");
        LuaRaw.SetFunction(L, "__newindex", SetElement);
        LuaRaw.SetFunction(L, "__len", caller => LuaRgsHelper.Put(GetArray(caller).Length));
        // ToRef leaves the table on the stack, and the registry store below then consumes it.
        int reference = L.ToRef(-1);
        L.RawSetField(LuaStack.Registry, "hostLib_array");
        return reference;
    }

    private static int IndexArray(LuaStack L)
    {
        Array array = GetArray(L);
        if (L.TypeAt(2) == LuaType.Number)
            return LuaRuntimeMgr.PushVarObject(L, array.GetValue(GetIndex(array)));
        // Any non-numeric key other than "Length" yields nil instead of an error.
        return L.ToText(2) == "Length" ? LuaRgsHelper.Put(array.Length) : LuaRgsHelper.PutNil();
    }

    private static int SetElement(LuaStack L)
    {
        Array array = GetArray(L);
        if (L.TypeAt(2) != LuaType.Number)
            throw LuaRaw.TypeError(L, 2, "number");
        // The value is converted to the element type before the index is checked, so a bad value
        // is reported first.
        array.SetValue(LuaRgsHelper.GetVarObject(3, array.GetType().GetElementType()!), GetIndex(array));
        return 0;
    }

    private static Array GetArray(LuaStack L) =>
        LuaRuntimeMgr.GetLuaObject(L, 1) as Array ?? throw new LuaError("Trying to index an invalid Array reference");

    /// <summary>
    /// For an array of length 3, indices 0 to 2 pass and 3 raises "array index out of bounds: 3 3".
    /// </summary>
    private static int GetIndex(Array array)
    {
        int index = LuaRgsHelper.Get<int>(2);
        return index >= 0 && index < array.Length
            ? index
            : throw new LuaError($"array index out of bounds: {index} {array.Length}");
    }
}
