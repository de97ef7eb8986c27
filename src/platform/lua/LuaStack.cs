using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Grelvo.Platform.Engine;
using static Grelvo.Platform.Lua.Tessar;

namespace Grelvo.Platform.Lua;

/// <summary>
/// The stack of one Lua thread. Positions count from 1 at the bottom and from -1 at the top. Whatever Lua would raise
/// is thrown as a <see cref="LuaError"/>. Call <see cref="Reserve"/> before pushing more than a dozen values.
/// </summary>
public readonly unsafe record struct LuaStack
{
    public const int Registry = -10000;
    public const int Globals = -10002;

    /// <summary>As a result count: as many as the function returns.</summary>
    public const int AllResults = -1;

    /// <summary>A reference to nothing. Like the reference to nil, -1, it pushes nil and needs no release.</summary>
    public const int NoRef = -2;

    /// <summary>What the dispatcher returns to raise the value on top as an error.</summary>
    public const int Raise = -1;

    /// <summary>The text of an error whose value is neither a text nor a number.</summary>
    public const string UnknownError = "Unknown Lua Error";

    /// <summary>
    /// What a budget lets a call run: under a second on the desktop, and more than a hundred times what the shipped
    /// scripts take in any call that is budgeted.
    /// </summary>
    public const int BudgetInstructions = 50_000_000;

    /// <summary>What a budget lets a state hold.</summary>
    public const int BudgetKilobytes = 256 * 1024;

    private const int StackFull = -1;
    private const int CollectAll = 2;
    private const int CountKilobytes = 3;
    private const int CollectSome = 5;
    private const int ShortTextBytes = 512;

    private readonly nint mState;

    private LuaStack(nint state) => mState = state;

    /// <summary>False for the default value, which stands for no state.</summary>
    public bool Exists => mState != 0;

    /// <summary>The number of values on the stack.</summary>
    public int Top => lua_gettop(mState);

    /// <summary>The position of a running closure's upvalue, counted from 1.</summary>
    public static int Upvalue(int number) => Globals - number;

    // ---- States ----

    /// <summary>
    /// Names the one managed function behind every closure of <see cref="PushFunction"/>. It gets the calling thread
    /// and the closure's number, returns a result count or <see cref="Raise"/>, and must not throw.
    /// </summary>
    public static void SetDispatcher(delegate* unmanaged<LuaStack, int, int> entry) => tessar_setdispatcher(entry);

    /// <summary>
    /// Hook: told of the scripts' finalizers that failed while the program was collecting or making room, with the
    /// first error and how many failed. Such a failure is no one's caller's, so it is reported and the work goes on.
    /// </summary>
    public static Action<string, int> FinalizersFailed { get; set; } =
        (error, count) => EngineLog.Error($"{count} Lua finalizers failed, the first: {error}");

    /// <summary>The main thread of a new state with the standard libraries.</summary>
    public static LuaStack Open()
    {
        tessar_setreporter(&ReportFinalizers);
        var stack = new LuaStack(tessar_newstate());
        return stack.Exists ? stack : throw new InsufficientMemoryException("No memory for a Lua state.");
    }

    public void Close() => lua_close(mState);

    /// <summary>Puts "cjson" and "cjson.safe" into package.loaded.</summary>
    public void OpenJson() => Check(tessar_openjson(mState));

    /// <summary>Puts "socket.core" into package.loaded.</summary>
    public void OpenSocket() => Check(tessar_opensocket(mState));

    /// <summary>
    /// Lets what runs from now on take at most <see cref="BudgetInstructions"/> instructions, and the state hold at most
    /// <see cref="BudgetKilobytes"/>; past either a script raises, and goes on raising. Each call gives a new budget.
    /// </summary>
    /// <remarks>For code that nobody has vouched for, such as a downloaded script, whose endless loop would stop the
    /// program at every start.</remarks>
    public void SetBudget() => tessar_setbudget(mState, BudgetInstructions, BudgetKilobytes);

    /// <summary>Lets what runs from now on run unbounded again, for a state that outlives the code on a budget.</summary>
    public void ClearBudget() => tessar_clearbudget(mState);

    /// <summary>Puts the member read and write of classes into the registry: Bridge_Index, Bridge_NewIndex.</summary>
    public void OpenClassDispatch() => Check(tessar_openlibs(mState));

    // ---- Moving values ----

    public void SetTop(int top) => lua_settop(mState, top);

    public void Pop(int count = 1) => lua_settop(mState, -count - 1);

    public GuardStack Guard() => new(this);

    public void PushCopy(int index) => lua_pushvalue(mState, index);

    /// <summary>Moves the top value to the position, shifting what is there upwards.</summary>
    public void Insert(int index) => lua_insert(mState, index);

    public void Remove(int index) => lua_remove(mState, index);

    /// <summary>Pops the top value into the position.</summary>
    public void Replace(int index) => lua_replace(mState, index);

    /// <summary>Makes room for that many more values.</summary>
    public void Reserve(int count) => Check(tessar_checkstack(mState, count));

    // ---- Reading ----

    public LuaType TypeAt(int index) => lua_type(mState, index);

    /// <summary>True for a number and for a string that spells one.</summary>
    public bool IsNumber(int index) => lua_isnumber(mState, index) != 0;

    /// <summary>True for a string and for a number.</summary>
    public bool IsText(int index) => TypeAt(index) is LuaType.String or LuaType.Number;

    public bool RawEqual(int first, int second) => lua_rawequal(mState, first, second) != 0;

    /// <summary>0 for what is no number.</summary>
    public double ToNumber(int index) => lua_tonumber(mState, index);

    public bool ToBoolean(int index) => lua_toboolean(mState, index) != 0;

    /// <summary>A string decoded as UTF-8, the text of a number, else null. The value stays as it is.</summary>
    public string? ToText(int index)
    {
        switch (TypeAt(index))
        {
            case LuaType.String:
                return RecentTexts.Decode(ToBytes(index));
            case LuaType.Number:
                Check(tessar_pushnumbertext(mState, index));
                return PopText();
            default:
                return null;
        }
    }

    /// <summary>
    /// The exact bytes of a string, valid while it stays on the stack. A number is first replaced by its text; any
    /// other value has none.
    /// </summary>
    public ReadOnlySpan<byte> ToBytes(int index)
    {
        if (TypeAt(index) == LuaType.Number)
        {
            Check(tessar_pushnumbertext(mState, index));
            Replace(BelowPush(index));
        }
        nuint size;
        byte* bytes = lua_tolstring(mState, index, &size);
        return new ReadOnlySpan<byte>(bytes, checked((int)size));
    }

    /// <summary>The block of a full userdata, valid while Lua holds it; empty for any other value.</summary>
    public Span<byte> ToUserdata(int index) =>
        TypeAt(index) == LuaType.Userdata ? new Span<byte>(lua_touserdata(mState, index), Length(index)) : default;

    /// <summary>The identity of a table, function, thread or userdata, the value of a light userdata, else 0.</summary>
    public nint ToPointer(int index) => lua_topointer(mState, index);

    /// <summary>The number that a handle holds, or -1 for any other value.</summary>
    public int ToHandle(int index) => hostlib_rawnetobj(mState, index);

    /// <summary>The number that a closure of <see cref="PushFunction"/> carries, or 0 for any other value.</summary>
    public int ToFunctionNumber(int index) => tessar_tofunction(mState, index);

    /// <summary>The number of the closure of <see cref="PushFunction"/> that is running, or 0.</summary>
    public int RunningFunctionNumber() => tessar_running(mState);

    /// <summary>The raw length of a table, string or userdata.</summary>
    public int Length(int index) => checked((int)lua_objlen(mState, index));

    /// <summary>Fills the span with what the referenced script function returns for the value.</summary>
    public void ToFloats(int index, int readerRef, Span<float> values)
    {
        fixed (float* first = values)
            Check(tessar_getfloats(mState, index, readerRef, first, (nuint)values.Length));
    }

    /// <summary>Pops the top value and gives its <see cref="ToText"/>.</summary>
    public string? PopText()
    {
        string? text = ToText(-1);
        Pop();
        return text;
    }

    /// <summary>Pops the error value of a failed load or call and gives its text.</summary>
    public string PopError() => PopText() ?? UnknownError;

    // ---- Pushing ----

    public void PushNil() => lua_pushnil(mState);

    public void Push(bool value) => lua_pushboolean(mState, value ? 1 : 0);

    public void Push(double value) => lua_pushnumber(mState, value);

    /// <summary>Pushes the text as UTF-8, or nil for null.</summary>
    public void Push(string? text)
    {
        if (text == null)
        {
            PushNil();
            return;
        }
        int room = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = room > ShortTextBytes ? ArrayPool<byte>.Shared.Rent(room) : null;
        Span<byte> bytes = rented ?? stackalloc byte[room];
        Push(bytes[..Encoding.UTF8.GetBytes(text, bytes)]);
        if (rented != null)
            ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>Pushes a string of exactly these bytes.</summary>
    public void Push(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* first = bytes)
            Check(tessar_pushlstring(mState, first, (nuint)bytes.Length));
    }

    public void PushLightUserdata(nint value) => lua_pushlightuserdata(mState, value);

    /// <summary>Pushes a new table with room for that many array items and other fields.</summary>
    public void NewTable(int items = 0, int fields = 0) => Check(tessar_createtable(mState, items, fields));

    /// <summary>Pushes a new userdata and gives its block, zeroed.</summary>
    public Span<byte> NewUserdata(int size)
    {
        Check(tessar_newuserdata(mState, checked((nuint)size)));
        Span<byte> block = ToUserdata(-1);
        block.Clear();
        return block;
    }

    /// <summary>Pushes a new handle. Its metatable must have been through <see cref="MarkHandleMetatable"/>.</summary>
    public void NewHandle(int handle, int metatableRef) => Check(tessar_pushnewudata(mState, handle, metatableRef));

    /// <summary>Pushes a closure of the dispatcher. Popped values become its upvalues from 2 on.</summary>
    public void PushFunction(int number, int upvalues = 0) => Check(tessar_pushfunction(mState, number, upvalues));

    /// <summary>Pushes what the referenced script function makes of a few numbers.</summary>
    public void PushFloats(int constructorRef, params ReadOnlySpan<float> values)
    {
        fixed (float* first = values)
            Check(tessar_pushfloats(mState, constructorRef, first, (nuint)values.Length));
    }

    // ---- Tables. Keys and values are popped, and what is read is pushed. ----

    public void GetTable(int index) => Check(tessar_gettable(mState, index));

    public void SetTable(int index) => Check(tessar_settable(mState, index));

    public void GetField(int index, string key)
    {
        Push(key);
        GetTable(BelowPush(index));
    }

    public void SetField(int index, string key)
    {
        Push(key);
        Insert(-2);
        SetTable(BelowPush(index));
    }

    public void RawGet(int index) => lua_rawget(mState, TableAt(index));

    public void RawSet(int index) => Check(tessar_rawset(mState, TableAt(index)));

    public void RawGetField(int index, string key)
    {
        Push(key);
        RawGet(BelowPush(index));
    }

    public void RawSetField(int index, string key)
    {
        Push(key);
        Insert(-2);
        RawSet(BelowPush(index));
    }

    public void RawGetItem(int index, int key) => lua_rawgeti(mState, TableAt(index), key);

    public void RawSetItem(int index, int key) => Check(tessar_rawseti(mState, TableAt(index), key));

    /// <summary>Pops a key (nil to begin) and pushes the next key and its value; false after the last pair.</summary>
    public bool Next(int index)
    {
        Check(tessar_next(mState, TableAt(index)));
        if (TypeAt(-2) != LuaType.Nil)
            return true;
        Pop(2);
        return false;
    }

    /// <summary>Pushes the value's metatable, if it has one.</summary>
    public bool GetMetatable(int index) => lua_getmetatable(mState, index) != 0;

    /// <summary>Pops a table and makes it the value's metatable.</summary>
    public void SetMetatable(int index)
    {
        TableAt(-1);
        _ = lua_setmetatable(mState, index);
    }

    /// <summary>Declares that the userdata whose metatable is the table on top are handles.</summary>
    public void MarkHandleMetatable()
    {
        PushLightUserdata(hostlib_gettag());
        Push(1);
        RawSet(-3);
    }

    /// <summary>Pushes the environment table of a function or userdata.</summary>
    public void GetEnvironment(int index) => lua_getfenv(mState, index);

    /// <summary>Pops a table and makes it the environment of a function or userdata.</summary>
    public void SetEnvironment(int index)
    {
        TableAt(-1);
        _ = lua_setfenv(mState, index);
    }

    // ---- References ----

    /// <summary>Pops the top value into the registry and gives its reference.</summary>
    public int PopRef()
    {
        Check(tessar_ref(mState));
        int reference = (int)ToNumber(-1);
        Pop();
        return reference;
    }

    /// <summary>A new reference to the value, which stays on the stack.</summary>
    public int ToRef(int index)
    {
        PushCopy(index);
        return PopRef();
    }

    public void PushRef(int reference)
    {
        if (reference > 0)
            lua_rawgeti(mState, Registry, reference);
        else
            PushNil();
    }

    /// <summary>Releases a reference, if it is one, and sets it to <see cref="NoRef"/>.</summary>
    public void Unref(ref int reference)
    {
        // Slot 0 heads the registry's free list; releasing it would corrupt that list.
        int released = reference;
        reference = NoRef;
        if (released > 0)
            Check(tessar_unref(mState, released));
    }

    // ---- Running ----

    /// <summary>
    /// Pushes source or compiled code as a function; on false, the error instead. A finalizer that fails while the
    /// chunk loads is logged, and is not the chunk's error.
    /// </summary>
    public bool Load(ReadOnlySpan<byte> chunk, string name)
    {
        fixed (byte* first = chunk)
            return tessar_loadbuffer(mState, first, (nuint)chunk.Length, name) == 0;
    }

    /// <summary>Calls the function below the arguments. On false the error value is on top.</summary>
    /// <param name="arguments">How many values lie above the function.</param>
    /// <param name="results">How many results to keep, or <see cref="AllResults"/>.</param>
    /// <param name="handler">The position of a message handler, or 0 for none.</param>
    /// <remarks>A finalizer that fails inside the function is the function's error, as Lua has it; the collector
    /// still goes on as it would have after the finalizer.</remarks>
    public bool PCall(int arguments, int results, int handler = 0) =>
        tessar_pcall(mState, arguments, results, handler) == 0;

    /// <summary>Calls the function below the arguments, and throws its error.</summary>
    public void Call(int arguments, int results) => Check(tessar_pcall(mState, arguments, results, 0));

    /// <summary>
    /// Calls the function below the arguments for one result, where the function only makes a value of them. A
    /// finalizer that fails inside it is logged and is not its error.
    /// </summary>
    public void CallValue(int arguments) => Check(tessar_callvalue(mState, arguments));

    /// <summary>The call that many levels below the running function, or null past the outermost.</summary>
    public LuaCallLevel? GetCallLevel(int level)
    {
        using GuardStack guard = Guard();
        Check(tessar_pushlevel(mState, level));
        return ToText(-5) is { } source
            ? new LuaCallLevel(source, (int)ToNumber(-4), ToText(-3), ToText(-2), ToText(-1))
            : null;
    }

    // ---- The collector ----

    public void Collect() => Collector(CollectAll, 0);

    /// <summary>One incremental step; true when it finished a cycle.</summary>
    public bool CollectStep(int size) => Collector(CollectSome, size) != 0;

    public int KilobytesInUse() => Collector(CountKilobytes, 0);

    private int Collector(int what, int data)
    {
        Check(tessar_gc(mState, what, data));
        int answer = (int)ToNumber(-1);
        Pop();
        return answer;
    }

    [UnmanagedCallersOnly]
    private static void ReportFinalizers(byte* text, nuint size, int count)
    {
        try
        {
            FinalizersFailed(text == null ? UnknownError : Encoding.UTF8.GetString(text, checked((int)size)), count);
        }
        catch (Exception)
        {
            // Nothing may leave for the native caller, and a log that fails has nowhere to tell of it.
        }
    }

    /// <summary>Where a position lies after one more value has been pushed.</summary>
    private static int BelowPush(int index) => index is < 0 and > Registry ? index - 1 : index;

    // The raw entries take whatever they find for a table, and would crash on anything else.
    private int TableAt(int index) => TypeAt(index) == LuaType.Table ? index : throw new LuaError("table expected");

    private void Check(int status)
    {
        if (status != 0)
            throw new LuaError(status == StackFull ? "stack overflow" : PopError());
    }
}
