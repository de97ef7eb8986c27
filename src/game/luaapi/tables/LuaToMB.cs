using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>
/// The Lua module "Talvik.MB": design tables, packed column by column so that thousands of rows cost the collector
/// little. A row is a small userdata whose metatable is its table's column table.
/// </summary>
public static partial class LuaToMB
{
    // A name that maps to a number above these stands for the function that the column table has under that number.
    private const int MethodsAbove = 10000;
    private const int ComputedFieldsAbove = 11000;

    private static Metatable IdColumnMeta, MBArrayMeta, MBArrayMultiMeta;
    private static Context? mContext;

    private static LuaStack Stack => LuaToAddonMgr.m_L;

    public static void Register()
    {
        mContext = null;
        using (RgsM("Talvik.MB"))
        {
            FunctionX("Load", _ => (mContext ??= new Context()).LoadConfig(Get<string>(1) ?? "") ? Context.Results : 0);
            FunctionX("LoadData", LoadData);
            FunctionX("LoadCheck", LoadCheck);
            FunctionX("Clear", Clear);
            FunctionX("Index", Index);
            FunctionX("GetCell", GetCell);
            FunctionX("CopyLine", CopyLine);
        }
        IdColumnMeta = Metatable.Create("IdColumn", FindById, CountIds, _ => Put("IdColumn"), NextId, firstKey: 0);
        MBArrayMeta = new ArrayAccess().CreateMetatable("Array");
        MBArrayMultiMeta = new GroupAccess().CreateMetatable("ArrayMulti");
        CreateEmptyLists();
    }

    private static int LoadData(LuaStack L)
    {
        using var context = new Context();
        return context.LoadData(Get<string>(1) ?? "", L.ToBytes(2)) ? Context.Results : 0;
    }

    /// <summary>Only hurries the start-up load. Scripts know that a table is there by its "_PreloadMB" entry.</summary>
    private static int LoadCheck(LuaStack L)
    {
        MBLoadAux.LoadCheck();
        return Put(true);
    }

    private static void Clear()
    {
        mContext?.Dispose();
        mContext = null;
    }

    // ---- Rows ----

    private static int Index(LuaStack L)
    {
        const int columns = 3;
        if (L.TypeAt(1) != LuaType.Userdata)
            throw new LuaError("bad MBLuaLine self pointer");
        if (!IsLine(1))
            throw new LuaError("bad MBLuaLine size");
        int row = HeaderAt<MBLuaLine>(1).index;
        if (row < 0)
            throw new LuaError("bad MBLuaLine index : " + row);
        L.SetTop(2);
        if (!L.GetMetatable(1))
            throw new LuaError("bad MBLuaLine metatable");

        L.PushCopy(2);
        L.RawGet(columns);
        if (L.TypeAt(-1) != LuaType.Number)
            return PutCell(row);

        int slot = Get<int>(-1);
        if (slot <= MethodsAbove)
            return 0;
        L.RawGetItem(columns, slot);
        if (L.TypeAt(-1) != LuaType.Function)
            return 0;
        if (slot > ComputedFieldsAbove)
        {
            L.PushCopy(1);
            L.Call(1, 1);
        }
        return 1;
    }

    private static int GetCell(LuaStack L)
    {
        L.SetTop(2);
        return PutCell(Get<int>(1));
    }

    private static int CopyLine(LuaStack L)
    {
        if (IsLine(1) && IsLine(2) && L.GetMetatable(2))
        {
            HeaderAt<MBLuaLine>(1) = HeaderAt<MBLuaLine>(2);
            L.SetMetatable(1);
        }
        return 0;
    }

    /// <summary>Pushes a row's cell of the column on top of the stack, unless that is no column.</summary>
    private static int PutCell(int row)
    {
        LuaStack L = Stack;
        if (L.TypeAt(-1) == LuaType.Table)
        {
            L.RawGetItem(-1, row + 1);
            return 1;
        }
        if (L.TypeAt(-1) != LuaType.Userdata)
            return 0;

        Column column = Column.At(-1);
        int slot = column.SlotOf(row);
        switch (column.Kind)
        {
            case DataType.Int1 or DataType.Int2 or DataType.Int4 or DataType.Single:
                return Put(slot < 0 ? 0 : column.Values[slot]);
            case DataType.String or DataType.ArrayInt or DataType.ArrayFloat or DataType.ArrayString:
                return slot < 0 ? PutEmpty(column.Kind) : PutFromEnvironment(-1, slot + 1);
            default:
                return PutNil();
        }
    }

    private static int PutFromEnvironment(int block, int key)
    {
        Stack.GetEnvironment(block);
        Stack.RawGetItem(-1, key);
        Stack.Remove(-2);
        return 1;
    }

    // ---- The id column, whose environment is the table of rows ----

    private static int FindById(LuaStack L)
    {
        PackedNumbers ids = GetIds(L);
        int id = Get<int>(2);
        int slot = id > 0 ? ids.Search(id) : -1;
        return slot < 0 ? PutNil() : PutFromEnvironment(1, slot + 1);
    }

    private static int CountIds(LuaStack L)
    {
        if (L.TypeAt(1) != LuaType.Userdata)
            return Put(0);
        L.GetEnvironment(1);
        return Put(L.Length(-1));
    }

    private static int NextId(LuaStack L)
    {
        PackedNumbers ids = GetIds(L);
        int previous = Get<int>(2);
        int slot = previous == 0 ? 0 : ids.Search(previous);
        if (slot < 0)
            return 0;

        // Only rising ids are visited: a repeated or missing one would send the script's loop round for ever.
        while (slot < ids.Count && ids.KeyAt(slot) <= previous)
            slot++;
        return slot < ids.Count ? Put(ids.KeyAt(slot)) + PutFromEnvironment(1, slot + 1) : 0;
    }

    private static PackedNumbers GetIds(LuaStack L)
    {
        if (L.TypeAt(1) != LuaType.Userdata)
            throw new LuaError("bad MBColumn pointer");
        Column column = Column.At(1);
        return column.IsFull ? column.Values : throw new LuaError("bad MBColumn format");
    }

    /// <summary>One of the metatables under "Talvik.MB".</summary>
    private readonly record struct Metatable(nint Ptr, int Ref)
    {
        public static Metatable Create(string name, LuaCSFunction index, LuaCSFunction length, LuaCSFunction describe,
            LuaCSFunction next, int firstKey)
        {
            using GuardStack scope = RgsM("Talvik.MB." + name);
            FunctionX("__index", index);
            FunctionX("__len", length);
            FunctionX("__tostring", describe);

            SafeCall.Push("next", next);
            SafeCall.Push("__pairs", L => Iterate(L, firstKey), upCount: 1);
            Stack.PushCopy(-1);
            Stack.RawSetField(-3, "__pairs");
            Stack.RawSetField(-2, "__ipairs");
            return new Metatable(Stack.ToPointer(-1), Stack.ToRef(-1));
        }

        /// <summary>Makes this the metatable of the value on top.</summary>
        public void Attach()
        {
            Stack.PushRef(Ref);
            Stack.SetMetatable(-2);
        }

        /// <summary>Raises unless the first argument is a userdata with this metatable.</summary>
        public void CheckSelf(string block)
        {
            if (Stack.TypeAt(1) != LuaType.Userdata)
                throw new LuaError($"bad {block} self pointer");
            if (!Stack.GetMetatable(1))
                throw new LuaError($"bad {block} metatable");
            if (Stack.ToPointer(-1) != Ptr)
                throw new LuaError($"bad {block} metatable pointer");
            Stack.Pop();
        }

        private static int Iterate(LuaStack L, int firstKey)
        {
            L.SetTop(1);
            L.PushCopy(LuaStack.Upvalue(2));
            L.Insert(1);
            L.Push(firstKey);
            return L.Top;
        }
    }
}
