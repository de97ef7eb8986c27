using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>Owns the main state: opens its libraries, runs the start scripts, and moves values of any type.</summary>
public sealed class LuaRuntimeMgr
{
    private static ReadOnlySpan<byte> BridgeFunctions => """
        local registry = debug.getregistry()

        function registry.Bridge_TableCall(class, ...)
            local new = rawget(getmetatable(class), "New")
            if type(new) ~= "function" then
                error("unknow function __call", 2)
            end
            return new(...)
        end

        function registry.Bridge_EnumIndex(enum, name)
            local make = rawget(getmetatable(enum), name)
            if make == nil then
                error("field " .. name .. " does not exist", 2)
            end
            local member = make()
            rawset(enum, name, member)
            return member
        end

        _LuaRuntimeMgr = 0
        """u8;

    /// <summary>The numbers of a ray or bounds: two vectors.</summary>
    private const int PairSize = 6;

    private static LuaRuntimeMgr? sInstance;

    private readonly Dictionary<string, LuaFunction> dict = [];
    private ValueClass mVector2, mVector3, mVector4, mQuaternion, mColor, mRay, mBounds;

    // Made from mixed values, so they are called as functions, and only the program makes them.
    private int packRaycastHit = LuaStack.NoRef, packTouch = LuaStack.NoRef;
    private int arrayMetaRef;

    internal LuaRuntimeMgr() => sInstance = this;

    /// <summary>References whose handles were dropped; the per-frame driver releases them.</summary>
    public static LuaRefQueue refGCList { get; } = new();

    public static LuaRuntimeMgr Instance =>
        sInstance ?? throw new InvalidOperationException("The Lua host has not been started.");

    public LuaState lua { get; } = new();

    // ---- Reading ----

    /// <summary>
    /// Any value as an object. Numbers are doubles; the scripts' vectors, colours, rays and bounds become the
    /// program's; other tables and functions become handles that the caller owns.
    /// </summary>
    public static object? GetVarObject(LuaStack L, int index) => L.TypeAt(index) switch
    {
        LuaType.Boolean => L.ToBoolean(index),
        LuaType.Number => L.ToNumber(index),
        LuaType.String => L.ToText(index),
        LuaType.Userdata => GetLuaObject(L, index),
        LuaType.Function => ToLuaFunction(L, index),
        LuaType.Table => GetTableValue(L, index),
        _ => null,
    };

    public static object? GetLuaObject(LuaStack L, int index) => Instance.lua.translator.getRawNetObject(L, index);

    public static LuaFunction ToLuaFunction(LuaStack L, int index) => new(L.ToRef(index), Instance.lua);

    /// <summary>A string as it is, any other value as "tostring" gives it, null for nil.</summary>
    public static string? GetLuaString(LuaStack L, int index)
    {
        if (L.TypeAt(index) is LuaType.None or LuaType.Nil or LuaType.String)
            return L.ToText(index);
        L.PushCopy(index);
        L.GetField(LuaStack.Globals, "tostring");
        L.Insert(-2);
        L.CallValue(1);
        return L.PopText();
    }

    public static string GetString(LuaStack L, int index) =>
        GetLuaString(L, index) ?? throw LuaRaw.TypeError(L, index, "string");

    public static LuaStringBuffer GetStringBuffer(LuaStack L, int index) => L.TypeAt(index) == LuaType.String
        ? new LuaStringBuffer(L.ToBytes(index).ToArray())
        : throw LuaRaw.TypeError(L, index, "string");

    public static Vector2 GetVector2(LuaStack L, int index) => Instance.mVector2.Read(L, index).AsVector2();

    public static Vector3 GetVector3(LuaStack L, int index) => Instance.mVector3.Read(L, index).AsVector3();

    public static Color GetColor(LuaStack L, int index)
    {
        Vector4 parts = Instance.mColor.Read(L, index);
        return new Color(parts.X, parts.Y, parts.Z, parts.W);
    }

    public static Ray GetRay(LuaStack L, int index)
    {
        Span<float> parts = stackalloc float[PairSize];
        Instance.mRay.Read(L, index, parts);
        return new Ray(new Vector3(parts[..3]), new Vector3(parts[3..]));
    }

    public static Bounds GetBounds(LuaStack L, int index)
    {
        Span<float> parts = stackalloc float[PairSize];
        Instance.mBounds.Read(L, index, parts);
        return new Bounds(new Vector3(parts[..3]), new Vector3(parts[3..]));
    }

    // ---- Pushing. Each of these pushes one value and returns 1, so that a Lua function can end with it. ----

    public static int Push(LuaStack L, Vector2 value) => Instance.mVector2.Push(L, value.X, value.Y);

    public static int Push(LuaStack L, Vector3 value) => Instance.mVector3.Push(L, value.X, value.Y, value.Z);

    public static int Push(LuaStack L, Color value) => Instance.mColor.Push(L, value.R, value.G, value.B, value.A);

    public static int Push(LuaStack L, Ray value) => Instance.mRay.Push(L, value.Origin.X, value.Origin.Y,
        value.Origin.Z, value.Direction.X, value.Direction.Y, value.Direction.Z);

    public static int Push(LuaStack L, Bounds value) => Instance.mBounds.Push(L, value.Center.X, value.Center.Y,
        value.Center.Z, value.Size.X, value.Size.Y, value.Size.Z);

    /// <summary>A touch with its stage by name, and its position and movement in screen pixels.</summary>
    public static int Push(LuaStack L, Touch value)
    {
        L.PushRef(Instance.packTouch);
        L.Push(value.Id);
        L.Push(value.Stage.ToString());
        Push(L, value.Position);
        Push(L, value.Delta);
        L.CallValue(4);
        return 1;
    }

    /// <summary>The hit of a point test, with its collider as a handle.</summary>
    public static int Push(LuaStack L, Hit value)
    {
        L.PushRef(Instance.packRaycastHit);
        LuaToAddonMgr.PushObject(value.Collider);
        Push(L, value.Point);
        L.Push(value.Distance);
        L.CallValue(3);
        return 1;
    }

    /// <summary>A handle that scripts index from 0, with a "Length".</summary>
    public static int PushArray(LuaStack L, Array? array)
    {
        if (array is null)
            L.PushNil();
        else
            Instance.lua.translator.PushShared(L, array, Instance.arrayMetaRef);
        return 1;
    }

    /// <summary>Pushes by run-time type: every number as a number, an enumeration member as a handle.</summary>
    public static int PushVarObject(LuaStack L, object? value)
    {
        switch (value)
        {
            case Vector2 vector:
                return Push(L, vector);
            case Vector3 vector:
                return Push(L, vector);
            case Vector4 vector:
                return Instance.mVector4.Push(L, vector.X, vector.Y, vector.Z, vector.W);
            case Quaternion rotation:
                return Instance.mQuaternion.Push(L, rotation.X, rotation.Y, rotation.Z, rotation.W);
            case Color color:
                return Push(L, color);
            case Ray ray:
                return Push(L, ray);
            case Bounds bounds:
                return Push(L, bounds);
            case Touch touch:
                return Push(L, touch);
            case Hit hit:
                return Push(L, hit);
            case Array array:
                return PushArray(L, array);
            case bool flag:
                L.Push(flag);
                break;
            case char code:
                L.Push(code);
                break;
            case IConvertible number when value.GetType().IsPrimitive:
                L.Push(number.ToDouble(null));
                break;
            case string text:
                L.Push(text);
                break;
            case LuaStringBuffer bytes:
                L.Push(bytes.buffer);
                break;
            case LuaBase held:
                held.push(L);
                break;
            case LuaCSFunction function:
                LuaRaw.PushFunction(L, function.Method.Name, function);
                break;
            default:
                LuaToAddonMgr.PushObject(value);
                break;
        }
        return 1;
    }

    public static void PushTraceBack(LuaStack L) => Instance.lua.PushTraceBack(L);

    /// <summary>The global function of a dotted name, kept for later calls; null, and logged, when missing.</summary>
    public LuaFunction? GetLuaFunction(string name)
    {
        if (dict.TryGetValue(name, out LuaFunction? function))
            return function;

        LuaStack L = lua.Running;
        using GuardStack guard = L.Guard();
        L.PushCopy(LuaStack.Globals);
        foreach (string part in name.Split('.'))
        {
            if (L.TypeAt(-1) == LuaType.Table)
                L.GetField(-1, part);
            else
                L.PushNil();
        }
        if (L.TypeAt(-1) == LuaType.Function)
            return dict[name] = ToLuaFunction(L, -1);
        EngineLog.Error($"Lua function {name} not exists");
        return null;
    }

    // ---- Starting and stopping ----

    internal void OpenLibraries()
    {
        LuaStack L = lua.L;
        L.OpenJson();
        L.OpenSocket();
        L.OpenClassDispatch();
        lua.DoString(BridgeFunctions, "=bridge");
        arrayMetaRef = LuaArrays.CreateMetatable(L, lua.translator);
    }

    /// <exception cref="LuaScriptException">A start script does not compile, or it fails.</exception>
    internal void Start()
    {
        lua.DoFile("System.Global");
        PublishLayers(lua.L);
        FindValueClasses();
        if (GetLuaFunction("traceback") is { } traceback)
        {
            lua.tracebackFunction.Dispose();
            lua.tracebackFunction = traceback;
        }

        lua.DoFile("System.Main");
        if (GetLuaFunction("Main") is { } main)
            LuaRgsHelper.VCall(main);
    }

    internal void Close()
    {
        lua.Dispose();
        sInstance = null;
    }

    private static void PublishLayers(LuaStack L)
    {
        using GuardStack guard = L.Guard();
        LuaRgsHelper.PushModule("Layer");
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            if (Layers.NameOf(layer) is not { } name)
                continue;
            L.Push(layer);
            L.RawSetField(-2, name);
        }
    }

    private static object GetTableValue(LuaStack L, int index)
    {
        L.GetField(index, "class");
        return L.PopText() switch
        {
            "Vector2" => GetVector2(L, index),
            "Vector3" => GetVector3(L, index),
            "Vector4" => Instance.mVector4.Read(L, index),
            "Quaternion" => Instance.mQuaternion.Read(L, index).AsQuaternion(),
            "Color" => GetColor(L, index),
            "Ray" => GetRay(L, index),
            "Bounds" => GetBounds(L, index),
            _ => Instance.lua.translator.getTable(L, index),
        };
    }

    /// <summary>Looks up every reader before the constructors, so that missing ones are logged in that order.</summary>
    private void FindValueClasses()
    {
        string[] read = ["Vector3", "Vector2", "Vector4", "Quaternion", "Color", "Ray", "Bounds"];
        int[] readers = [.. read.Select(type => FindFunction(type + ".Get"))];
        int Reader(string type) => readers[Array.IndexOf(read, type)];

        mVector3 = new ValueClass(FindFunction("Vector3.New"), Reader("Vector3"), 3);
        mVector2 = new ValueClass(FindFunction("Vector2.New"), Reader("Vector2"), 2);
        mVector4 = new ValueClass(FindFunction("Vector4.New"), Reader("Vector4"), 4);
        mQuaternion = new ValueClass(FindFunction("Quaternion.New"), Reader("Quaternion"), 4);
        packRaycastHit = FindFunction("Raycast.New");
        mColor = new ValueClass(FindFunction("Color.New"), Reader("Color"), 4);
        mRay = new ValueClass(FindFunction("Ray.New"), Reader("Ray"), PairSize);
        packTouch = FindFunction("Touch.New");
        mBounds = new ValueClass(FindFunction("Bounds.New"), Reader("Bounds"), PairSize);
    }

    /// <summary>The reference of a script function, or -1 when it is missing, which makes each use an error.</summary>
    private int FindFunction(string name) => GetLuaFunction(name)?.Reference ?? -1;

    /// <summary>The script functions that make a value of a few numbers, and that take one apart.</summary>
    private readonly record struct ValueClass(int PackRef, int UnpackRef, int Size)
    {
        public int Push(LuaStack L, params ReadOnlySpan<float> parts)
        {
            L.PushFloats(PackRef, parts);
            return 1;
        }

        public Vector4 Read(LuaStack L, int index)
        {
            Span<float> parts = [0, 0, 0, 0];
            Read(L, index, parts);
            return new Vector4(parts);
        }

        public void Read(LuaStack L, int index, Span<float> parts) => L.ToFloats(index, UnpackRef, parts[..Size]);
    }
}
