using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "LuaCSFrame", which a frame's script reaches as <c>self.Component</c>.</summary>
public static class LuaToFrame
{
    public static void Register()
    {
        using (RgsClass<LuaCSFrame, Component>("LuaCSFrame"))
        {
            Command("RegisterEvent", "event", (frame, L) => VardoUI2DParent.BindEventAndFrame(EventName(L), frame));
            Command("UnregisterEvent", "event", (frame, L) => VardoUI2DParent.RemoveEventAndFrame(EventName(L), frame));
            FunctionX("GetName", LuaToScriptObject.GetName);
            FunctionX("GetFrameStrata", _ => Put(StrataOf(Self("GetFrameStrata"))));
            Command("SetFrameStrata", "Strata", (frame, _) => frame.SetFrameStrata((int)StrataNamed(Get<string>(2))));
            Command("SetFrameLevel", "frameLevel", (frame, _) => frame.SetFrameLevel(Get<int>(2)));
            FunctionX("GetFrameLevel", _ => Put(Self("GetFrameLevel").GetFrameLevel()));
            Command("Hide", null, (frame, _) => frame.BringToBack());
            FunctionX("Show", () => Self("Show").BringToFront(Get<float>(2)));
            FunctionX("IsShown", IsShown);
        }
    }

    /// <summary>Adds a method without results that takes exactly the one named parameter, or none.</summary>
    private static void Command(string name, string? parameter, Action<LuaCSFrame, LuaStack> body)
    {
        string usage = parameter is null ? $"Usage: {name}()" : $"Usage: {name}(\"{parameter}\")";
        FunctionX(name, L =>
        {
            luaL_argcheck(L, parameter is null ? 1 : 2, usage);
            body(Self(name), L);
            return 0;
        });
    }

    private static int IsShown(LuaStack L)
    {
        luaL_argcheck(L, 1, "Usage: IsShown()");
        return Put(!Self("IsShown").BACKGROUND);
    }

    private static LuaCSFrame Self(string method) =>
        Get<LuaCSFrame>(1) ?? throw new LuaError("invalid arguments to method: Frame:" + method);

    private static string EventName(LuaStack L) => LuaRuntimeMgr.GetString(L, 2);

    /// <summary>
    /// Only the names: the reader of members would also take "500" or "LOW, HIGH". Any other value is the program's
    /// error, with the value in it, as a wrong name has always been.
    /// </summary>
    private static ZorpFrameStrata StrataNamed(string? name) =>
        Enum.GetNames<ZorpFrameStrata>().Contains(name)
            ? Enum.Parse<ZorpFrameStrata>(name!)
            : throw new ArgumentException($"\"{name}\" is no frame strata.");

    /// <summary>A frame starts at 0, which has no name and lies with the background.</summary>
    private static ZorpFrameStrata StrataOf(LuaCSFrame frame) =>
        frame.GetFrameStrata() == 0 ? ZorpFrameStrata.BACKGROUND : (ZorpFrameStrata)frame.GetFrameStrata();
}
