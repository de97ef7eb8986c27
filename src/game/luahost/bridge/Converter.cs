using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>Moves the values of one type, boxed, between the program and the Lua stack.</summary>
internal interface IVarObjectConverter
{
    bool Check(int position);

    void PutVarObject(object value);

    object? GetVarObject(int position);
}

/// <summary>Moves the values of one type between the program and the Lua stack.</summary>
internal abstract class Converter<T> : IVarObjectConverter
{
    protected static LuaStack Stack => LuaToAddonMgr.m_L;

    public abstract void Put(T? value);

    /// <summary>Reads an argument; a bad one may raise an error.</summary>
    public abstract T? Get(int position);

    /// <summary>Reads the result of a call into Lua, where a bad one can only be logged.</summary>
    public virtual T? SafeGet(int position) => Get(position);

    public abstract bool Check(int position);

    public void PutVarObject(object value) => Put((T)value);

    public object? GetVarObject(int position) => Get(position);
}
