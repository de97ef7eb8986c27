/*
 * Moves values between C# and the Lua stack for types that Lua holds itself. LuaRgsHelper's Get,
 * Put and IsType look up a converter by static type and call its Get, Put or Check, while calls
 * that pass a Type use the run-time enumeration converter. Get runs without an earlier Check, so
 * it decides itself whether an unfit value becomes a default, null or an exception.
 */
using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

// The converters of what Lua holds as values of its own.

internal sealed class Converter_object : Converter<object>
{
    public override void Put(object? value) => LuaRgsHelper.PutVarObject(value);

    public override object? Get(int position) => LuaRgsHelper.GetVarObject(position);

    /// <summary>
    /// A passed nil counts, so GetOr takes its fallback only for an absent position.
    /// </summary>
    public override bool Check(int position) => LuaRgsHelper.IsArg(position);
}

internal sealed class Converter_bool : Converter<bool>
{
    public override void Put(bool value) => Stack.Push(value);

    public override bool Get(int position) => Stack.ToBoolean(position);

    /// <summary>
    /// Stricter than Get, which reads nil as false: GetOr with a fallback of true gives true for
    /// nil.
    /// </summary>
    public override bool Check(int position) => Stack.TypeAt(position) == LuaType.Boolean;
}

internal abstract class NumberConverter<T> : Converter<T> where T : struct, INumber<T>
{
    public sealed override void Put(T value) => Stack.Push(double.CreateTruncating(value));

    public sealed override bool Check(int position) => Stack.IsNumber(position);
}

/// <summary>Cuts toward zero and stops at the bounds of 32 bits; narrower types keep the low bits of that.</summary>
internal sealed class Converter_integer<T> : NumberConverter<T> where T : struct, IBinaryInteger<T>
{
    /// <summary>
    /// 300.7 read as a byte becomes 300, then 44; 3e9 stops at 2147483647, whose low byte is 255.
    /// </summary>
    public override T Get(int position) => T.CreateTruncating((int)Stack.ToNumber(position));
}

internal sealed class Converter_uint : NumberConverter<uint>
{
    public override uint Get(int position)
    {
        double number = Stack.ToNumber(position);
        // Negative numbers go through int to keep their bits, so -1 gives 4294967295. The others
        // must not, since int would stop 3000000000 at 2147483647.
        return number < 0 ? unchecked((uint)(int)number) : (uint)number;
    }
}

internal sealed class Converter_real<T> : NumberConverter<T> where T : struct, IFloatingPoint<T>
{
    public override T Get(int position) => T.CreateTruncating(Stack.ToNumber(position));
}

/// <summary>64-bit integers travel as the decimal text of their bits, read as unsigned.</summary>
internal sealed class Converter_wide<T> : Converter<T> where T : struct, IBinaryInteger<T>
{
    /// <summary>
    /// A long of -1 goes out as "18446744073709551615", and Get cuts those bits back to -1.
    /// </summary>
    public override void Put(T value) => LuaRgsHelper.PutULong(ulong.CreateTruncating(value));

    public override T Get(int position) => T.CreateTruncating(LuaRgsHelper.GetULong(position));

    public override bool Check(int position) => Stack.IsText(position);
}

internal sealed class Converter_string : Converter<string>
{
    public override void Put(string? value) => Stack.Push(value);

    public override string? Get(int position) => Stack.ToText(position);

    public override bool Check(int position) => Stack.IsText(position);
}

internal sealed class Converter_LuaStringBuffer : Converter<LuaStringBuffer>
{
    public override void Put(LuaStringBuffer? value) => LuaRuntimeMgr.PushVarObject(Stack, value);

    public override LuaStringBuffer? Get(int position)
    {
        if (!Stack.IsText(position))
            return null;

        // Read from a copy, so that a number which is the key of a traversal stays a number.
        using GuardStack guard = Stack.Guard();
        Stack.PushCopy(position);
        // The guard takes the copy off the stack on return, and its bytes are valid only until
        // then, hence the array.
        return new LuaStringBuffer(Stack.ToBytes(-1).ToArray());
    }

    public override bool Check(int position) => Stack.TypeAt(position) == LuaType.String;
}

/// <summary>Members travel as their names.</summary>
internal sealed class ConverterE<T> : Converter<T> where T : struct, Enum
{
    public override void Put(T value) => Stack.Push(value.ToString());

    /// <summary>
    /// Nil or a handle of another type comes back from GetEnum as null and raises here; an unknown
    /// name already raises inside Enum.Parse. A number is not checked against the members.
    /// </summary>
    public override T Get(int position) => LuaRgsHelper.GetEnum(position, typeof(T)) as T?
        ?? throw new ArgumentException($"The value is no {typeof(T).Name}.");

    public override T SafeGet(int position)
    {
        try
        {
            return Get(position);
        }
        catch (Exception exception) when (exception is ArgumentException or OverflowException)
        {
            // Overflow comes from numeric text beyond the underlying type, such as "300" for an
            // enumeration based on byte.
            FWDebugUtil.LogFault("ConverterE : {0}", exception.Message);
            return default;
        }
    }

    public override bool Check(int position) => LuaRgsHelper.IsEnum(position, typeof(T));
}

internal sealed class VarObjectConverter_enum(Type type) : IVarObjectConverter
{
    public bool Check(int position) => LuaRgsHelper.IsEnum(position, type);

    public void PutVarObject(object value) => LuaToAddonMgr.m_L.Push(value.ToString());

    public object? GetVarObject(int position) => LuaRgsHelper.GetEnum(position, type);
}

/// <summary>A Lua function or table that the program holds by reference.</summary>
internal abstract class ReferenceConverter<T>(LuaType type) : Converter<T> where T : LuaBase
{
    public sealed override void Put(T? value) => Stack.PushRef(value?.Reference ?? LuaStack.NoRef);

    public sealed override bool Check(int position) => Stack.TypeAt(position) == type;
}

internal sealed class Converter_LuaFunction() : ReferenceConverter<LuaFunction>(LuaType.Function)
{
    public override LuaFunction? Get(int position) => Read(position, safe: false);

    public override LuaFunction? SafeGet(int position) => Read(position, safe: true);

    private LuaFunction? Read(int position, bool safe)
    {
        if (Check(position))
            return LuaRuntimeMgr.ToLuaFunction(Stack, position);
        // An absent position is not nil, so it counts as a bad function: Get raises, SafeGet logs
        // and returns null. GetFunction therefore tests IsArg first.
        if (!LuaRgsHelper.IsNil(position))
            LuaRgsHelper.RgsError(safe, "Converter : bad function");
        return null;
    }
}

internal sealed class Converter_LuaTable() : ReferenceConverter<LuaTable>(LuaType.Table)
{
    public override LuaTable? Get(int position) =>
        Check(position) ? LuaToAddonMgr.mTranslator.getTable(Stack, position) : null;
}

internal sealed class Converter_LuaRgsTableX() : ReferenceConverter<LuaRgsTableX>(LuaType.Table)
{
    /// <summary>
    /// GetTable does not test the type itself. Each read takes a new registry reference, which the
    /// returned view owns.
    /// </summary>
    public override LuaRgsTableX? Get(int position) => Check(position) ? LuaRgsHelper.GetTable(Stack, position) : null;
}
