using Grelvo.Lobby;
using Grelvo.LuaHost;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua module "ScrollView", which leads from a page's object to the pager or list in it.</summary>
public static class LuaToScrollView
{
    private static Scenelet? Grid => GetComponent<LurinSVSettings>(1)?.TabGrid.OrNull()?.Scenelet;

    public static void Register()
    {
        using (RgsM("ScrollView"))
        {
            FunctionX("SetScrollWheelFactor",
                () => Grid?.GetInParents<LurinUIScrollView>()?.scrollWheelFactor = Get<float>(2));
            FunctionX("GetScrollEndless", _ => Put(Grid?.Get<LurinUIScrollEndless>()));
            FunctionX("GetScrollObjects", _ => Put(Grid?.Get<LurinUIScrollObjects>()));
        }
    }

    /// <summary>(self, alpha, seconds): without the seconds, the view's panel takes the alpha at once.</summary>
    internal static void SetScrollAlpha(LurinUIScrollView? view)
    {
        if (view?.panel is not { } panel)
            return;
        if (IsType<float>(3))
            UiTweenPresets.DoFade(panel, Get<float>(2), Get<float>(3));
        else
            panel.Alpha = Get<float>(2);
    }
}
