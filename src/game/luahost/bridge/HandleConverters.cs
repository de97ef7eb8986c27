/*
 * Objects go to Lua through PushObject and come back through Weak.GetObject; the converters differ
 * in how they treat the object found. The typed ones cast it to T, except where a subclass accepts
 * more, such as a type's name or a Template. VarObjectConverter_class knows its type only at run
 * time, so it tests the object instead of casting.
 */
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

// The converters of what Lua holds as handles.

/// <summary>Any class. Reading or checking a handle of another class is an invalid cast.</summary>
internal class Converter0<T> : Converter<T> where T : class
{
    public sealed override void Put(T? value) => LuaToAddonMgr.PushObject(value);

    public override T? Get(int position) => (T?)LuaToAddonMgr.Weak.GetObject(position);

    /// <summary>
    /// False only when no object is found; one of another class throws from the cast.
    /// </summary>
    public override bool Check(int position) => (T?)LuaToAddonMgr.Weak.GetObject(position) != null;
}

internal sealed class Converter_Component<T> : Converter0<T> where T : Component
{
    public override T? Get(int position) => LuaRgsHelper.GetComponent<T>(position);
}

internal sealed class Converter_Scenelet : Converter0<Scenelet>
{
    public override Scenelet? Get(int position) => LuaRgsHelper.GetScenelet(position);

    /// <summary>
    /// Template is tested first because the base check casts, and throws for an object that is no
    /// Scenelet.
    /// </summary>
    public override bool Check(int position) =>
        LuaToAddonMgr.Weak.GetObject(position) is Template || base.Check(position);
}

/// <summary>A type, given as a handle or by its full name.</summary>
internal sealed class Converter_Type : Converter0<Type>
{
    public override Type? Get(int position) => Read(position, safe: false);

    public override Type? SafeGet(int position) => Read(position, safe: true);

    public override bool Check(int position) => Find(position) != null;

    /// <summary>
    /// A handle to something else gives null here, not a cast error, so Check can answer false.
    /// </summary>
    private static Type? Find(int position) => Stack.TypeAt(position) == LuaType.String
        ? LuaToAddonMgr.GetType(Stack.ToText(position)!)
        : LuaToAddonMgr.Weak.GetObject(position) as Type;

    private static Type? Read(int position, bool safe)
    {
        if (Find(position) is { } type)
            return type;
        // Nil, numbers and tables match no named arm, so they read as null without an error.
        string? error = Stack.TypeAt(position) switch
        {
            LuaType.String => "bad type name : " + Stack.ToText(position),
            LuaType.Userdata when LuaToAddonMgr.Weak.GetObject(position) is { } held =>
                "need Type, got " + held.GetType().Name,
            LuaType.Userdata => "null type",
            _ => null,
        };
        if (error != null)
            LuaRgsHelper.RgsError(safe, error);
        return null;
    }
}

internal sealed class VarObjectConverter_class(Type type) : IVarObjectConverter
{
    /// <summary>
    /// Finding no object passes here, whereas Converter0 answers false.
    /// </summary>
    public bool Check(int position) =>
        LuaToAddonMgr.Weak.GetObject(position) is not { } held || type.IsInstanceOfType(held);

    public void PutVarObject(object value) => LuaToAddonMgr.PushObject(value);

    public object? GetVarObject(int position) =>
        LuaToAddonMgr.Weak.GetObject(position) is { } held && type.IsInstanceOfType(held) ? held : null;
}
