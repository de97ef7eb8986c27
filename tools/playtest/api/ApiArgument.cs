using System.Text;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.Playtest;

/// <summary>A value to pass, made anew for each call: a function may change a table or release a handle.</summary>
internal sealed record ApiArgument(string Text, Action Push)
{
    public bool IsLiveObject { get; private init; }

    public static ApiArgument Nil(LuaStack L) => new("nil", L.PushNil);

    public static ApiArgument Of(LuaStack L, string expression)
    {
        if (!L.Load(Encoding.UTF8.GetBytes("return " + expression), "=argument"))
            throw new PlaytestException(L.PopError());
        int maker = L.PopRef();
        return new ApiArgument(expression, () =>
        {
            L.PushRef(maker);
            L.Call(0, 1);
        });
    }

    /// <summary>A handle in the main state.</summary>
    public static ApiArgument Of(object held) =>
        new($"<{held.GetType().Name} {(held as EngineObject)?.Name}>", () => LuaToAddonMgr.PushObject(held))
        {
            IsLiveObject = true,
        };

    /// <summary>A handle in the main state that outlives its object.</summary>
    public static ApiArgument OfDoomed(EngineObject doomed)
    {
        LuaToAddonMgr.PushObject(doomed);
        int handle = LuaToAddonMgr.m_L.PopRef();
        return new ApiArgument($"<destroyed {doomed.GetType().Name}>", () => LuaToAddonMgr.m_L.PushRef(handle));
    }
}
