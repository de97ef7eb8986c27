/*
 * Registers the Lua methods of a pager's slot, passing each call on to the component in argument
 * 1.
 */
using Grelvo.Lobby;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "ScrollSurface", a slot of a pager.</summary>
public static class LuaToScrollSurface
{
    public static void Register()
    {
        using (RgsClass<ScrollSurface, Component>("ScrollSurface"))
        {
            ClassType<ScrollSurface>();
            FunctionX("ResetItem", () => Self("ResetItem").ResetItem());
            // A missing component counts as not nearest here, whereas the other two members raise
            // an error that names the member.
            FunctionX("GetIsNearest", _ => Put(GetComponent<ScrollSurface>(1)?.GetIsNearest ?? false));
            PropertyX("GO_index", _ => Put(Self("gid").gid));
        }
    }

    private static ScrollSurface Self(string member) =>
        Require<ScrollSurface>(1, "invalid arguments to method: ScrollSurface.", member);
}
