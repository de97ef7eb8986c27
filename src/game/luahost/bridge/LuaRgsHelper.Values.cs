using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

// Reading arguments and pushing results. Absent positions read as nil does: 0, false, null.
public static partial class LuaRgsHelper
{
    private const int ULongDigits = 20;

    // ---- By static type ----

    public static T? Get<T>(int position) => ConvertionX<T>.c.Get(position);

    /// <summary>An optional argument: the fallback unless the value passes <see cref="IsType{T}(int)"/>.</summary>
    public static T GetOr<T>(int position, T fallback) => IsType<T>(position) ? Get<T>(position)! : fallback;

    /// <summary>An argument without which the function cannot work; raises the error when it reads as null.</summary>
    /// <param name="member">Ends the message. It comes apart so that a call that succeeds joins no text.</param>
    public static T Require<T>(int position, string error, string member = "") where T : class =>
        Get<T>(position) ?? throw new LuaError(error + member);

    /// <summary>A string or a number as text; any other value raises Lua's own type error.</summary>
    public static string RequireText(int position) =>
        Stack.ToText(position) ?? throw LuaRaw.TypeError(Stack, position, "string");

    /// <summary>The same as exact bytes, which are valid while the value stays on the stack.</summary>
    public static ReadOnlySpan<byte> RequireBytes(int position) =>
        Stack.IsText(position) ? Stack.ToBytes(position) : throw LuaRaw.TypeError(Stack, position, "string");

    /// <summary>The exact bytes of a string or number, as <see cref="RequireBytes"/>; none for any other value.</summary>
    public static ReadOnlySpan<byte> GetBytes(int position) => Stack.IsText(position) ? Stack.ToBytes(position) : [];

    /// <summary>An optional function: null for nil and when absent, an error for any other value.</summary>
    public static LuaFunction? GetFunction(int position) => IsArg(position) ? Get<LuaFunction>(position) : null;

    /// <summary>Whether the value converts. A handle of another class is an exception, not false.</summary>
    public static bool IsType<T>(int position) => ConvertionX<T>.c.Check(position);

    /// <summary>Pushes results and returns their count, so that a Lua function can end with it.</summary>
    public static int Put<T>(T value)
    {
        ConvertionX<T>.c.Put(value);
        return 1;
    }

    /// <inheritdoc cref="Put{T}(T)"/>
    public static int Put<T1, T2>(T1 first, T2 second) => Put(first) + Put(second);

    /// <inheritdoc cref="Put{T}(T)"/>
    public static int Put<T1, T2, T3>(T1 first, T2 second, T3 third) => Put(first, second) + Put(third);

    /// <inheritdoc cref="Put{T}(T)"/>
    public static int PutNil()
    {
        Stack.PushNil();
        return 1;
    }

    /// <summary>Pushes a string of exactly these bytes, and returns 1.</summary>
    public static int PutBytes(ReadOnlySpan<byte> bytes)
    {
        Stack.Push(bytes);
        return 1;
    }

    // ---- By run-time type ----

    /// <summary>A bool, double, text, new function handle or the object behind a handle; null for a table.</summary>
    public static object? GetVarObject(int position) =>
        IsTable(position) ? null : LuaRuntimeMgr.GetVarObject(Stack, position);

    public static object? GetVarObject(int position, Type type) =>
        Converters.GetVarConverter(type).GetVarObject(position);

    /// <summary>Pushes as <see cref="Put{T}(T)"/> would for the value's own type.</summary>
    public static int PutVarObject(object? value)
    {
        if (value is null || value.GetType() == typeof(object))
            LuaToAddonMgr.PushObject(value);
        else
            Converters.GetVarConverter(value.GetType()).PutVarObject(value);
        return 1;
    }

    public static bool IsType(int position, Type type) =>
        Converters.FindTyped(type)?.Check(position) ?? type.IsInstanceOfType(GetVarObject(position));

    /// <summary>Whether the values from that position on are of these types, one by one.</summary>
    public static bool CheckTypes(int begin, params ReadOnlySpan<Type> types)
    {
        foreach (Type type in types)
        {
            if (!IsType(begin++, type))
                return false;
        }
        return true;
    }

    // ---- What a position holds ----

    /// <summary>Whether a value was passed, if only nil.</summary>
    public static bool IsArg(int position) => Stack.TypeAt(position) != LuaType.None;

    /// <summary>False for an absent position.</summary>
    public static bool IsNil(int position) => Stack.TypeAt(position) == LuaType.Nil;

    public static bool IsTable(int position) => Stack.TypeAt(position) == LuaType.Table;

    /// <summary>A view of the value, which the caller has found to be a table.</summary>
    public static LuaRgsTableX GetTable(LuaStack L, int position) => new(L.ToRef(position));

    // ---- Engine objects. A scene object and its components stand for each other. ----

    /// <summary>Null for a destroyed object. A template stands for its root.</summary>
    public static Scenelet? GetScenelet(int position) => SceneletOf(LuaToAddonMgr.Weak.GetObject(position));

    public static Transform? GetTransform(int position) => GetScenelet(position)?.Transform;

    public static T? GetComponent<T>(int position) where T : Component
    {
        object? held = LuaToAddonMgr.Weak.GetObject(position);
        return held as T ?? SceneletOf(held)?.Get<T>();
    }

    // ---- Enumerations and 64-bit integers ----

    /// <summary>The member that a number, a name or a handle stands for, else null.</summary>
    /// <exception cref="ArgumentException">The name is no member's.</exception>
    public static object? GetEnum(int position, Type type) => Stack.TypeAt(position) switch
    {
        LuaType.Number => Enum.ToObject(type, Get<int>(position)),
        LuaType.String => Enum.Parse(type, Stack.ToText(position)!),
        _ => LuaToAddonMgr.Weak.GetObject(position) is { } held && held.GetType() == type ? held : null,
    };

    public static bool IsEnum(int position, Type type) => Stack.TypeAt(position) == LuaType.String
        ? Enum.TryParse(type, Stack.ToText(position), out _)
        : GetEnum(position, type) != null;

    /// <summary>Pushes decimal text, since a Lua number cannot hold 64 bits.</summary>
    public static int PutULong(ulong value)
    {
        Span<byte> digits = stackalloc byte[ULongDigits];
        value.TryFormat(digits, out int length);
        Stack.Push(digits[..length]);
        return 1;
    }

    public static ulong GetULong(int position) => Stack.TypeAt(position) switch
    {
        LuaType.Number => unchecked((ulong)(long)Stack.ToNumber(position)),
        LuaType.String => DesignText.ParseULong(Stack.ToBytes(position)),
        _ => 0,
    };

    private static Scenelet? SceneletOf(object? held) => held switch
    {
        Scenelet scenelet => scenelet,
        Component component => component.Scenelet,
        Template template => template.Root,
        _ => null,
    };

    /// <summary>Looks the converter of a type up once, so that the typed path costs one static read.</summary>
    private static class ConvertionX<T>
    {
        public static readonly Converter<T> c = Converters.GetConverter<T>();
    }
}
