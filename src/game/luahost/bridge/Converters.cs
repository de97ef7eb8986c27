/*
 * Two tables map a type to the object that moves its values across the Lua stack: one serves
 * callers that know the type at compile time, the other those with only a Type and boxed values.
 * The static constructor fills both with the built-in types. Later, GetConverter adds to both but
 * GetVarConverter only to the second, so FindTyped still returns null for a type seen only boxed.
 */
namespace Grelvo.LuaHost;

/// <summary>Finds the converter of a type, making one for enumerations and classes on first use.</summary>
internal static class Converters
{
    private static readonly Dictionary<Type, IVarObjectConverter> mConverters = new(100);
    private static readonly Dictionary<Type, IVarObjectConverter> mVarConverters = new(100);

    static Converters()
    {
        RgsConverter(new Converter_object());
        RgsConverter(new Converter_bool());
        RgsConverter(new Converter_integer<sbyte>());
        RgsConverter(new Converter_integer<byte>());
        RgsConverter(new Converter_integer<short>());
        RgsConverter(new Converter_integer<ushort>());
        RgsConverter(new Converter_integer<int>());
        RgsConverter(new Converter_uint());
        RgsConverter(new Converter_wide<long>());
        RgsConverter(new Converter_wide<ulong>());
        RgsConverter(new Converter_real<float>());
        RgsConverter(new Converter_real<double>());
        RgsConverter(new Converter_string());
        RgsConverter(new Converter_Type());
        RgsConverter(new Converter_LuaFunction());
        RgsConverter(new Converter_LuaStringBuffer());
        RgsConverter(new Converter_LuaTable());
        RgsConverter(new Converter_LuaRgsTableX());
        RgsConverter(new Converter_Scenelet());
        // Registered up front, so boxed Transform values also use the component converter instead
        // of VarObjectConverter_class.
        RgsConverter(new Converter_Component<Transform>());
    }

    /// <exception cref="NotSupportedException">The type is a structure, which Lua cannot hold as it is.</exception>
    public static Converter<T> GetConverter<T>()
    {
        Type type = typeof(T);
        if (FindTyped(type) is Converter<T> known)
            return known;

        // Enumerations are value types too, so their arm must come first: DayOfWeek gets
        // ConverterE, while DateTime throws.
        Type family = type switch
        {
            { IsEnum: true } => typeof(ConverterE<>),
            { IsValueType: true } => throw new NotSupportedException($"{type} crosses through LuaRuntimeMgr."),
            _ => type.IsAssignableTo(typeof(Component)) ? typeof(Converter_Component<>) : typeof(Converter0<>),
        };
        // T has no class constraint here, so Converter0 of T would not compile; reflection closes
        // the generic type instead.
        return RgsConverter((Converter<T>)Activator.CreateInstance(family.MakeGenericType(type))!);
    }

    /// <summary>Null unless the type is built in or has been used on the typed path.</summary>
    public static IVarObjectConverter? FindTyped(Type type) => mConverters.GetValueOrDefault(type);

    public static IVarObjectConverter GetVarConverter(Type type)
    {
        if (mVarConverters.TryGetValue(type, out IVarObjectConverter? converter))
            return converter;
        converter = type.IsEnum ? new VarObjectConverter_enum(type) : new VarObjectConverter_class(type);
        return mVarConverters[type] = converter;
    }

    private static Converter<T> RgsConverter<T>(Converter<T> converter)
    {
        // Replaces a boxed-only entry, so from the first typed use both paths share one converter.
        mConverters[typeof(T)] = mVarConverters[typeof(T)] = converter;
        return converter;
    }
}
