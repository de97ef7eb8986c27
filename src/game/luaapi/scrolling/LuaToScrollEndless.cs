/*
 * Registers the pager's Lua methods and its drag hook. Each call takes the pager component as
 * argument 1, so a script's own values start at argument 2. Simple calls go through Self straight
 * to the pager, while Init and SetPageHook check their input first. No state is held here: what a
 * script sets lives in the pager.
 */
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "ScrollEndless", a pager that shows any number of pages with a few slots.</summary>
public static class LuaToScrollEndless
{
    private const string PageHook = "OnDragingPage";

    /// <summary>Each slot is a copy of a template, and a pager needs only those that fill the screen.</summary>
    private const int MostSlots = 64;

    /// <summary>
    /// Looks the component up again at each read, which is why Init keeps it in a local.
    /// </summary>
    private static LurinUIScrollEndless Self =>
        GetComponent<LurinUIScrollEndless>(1) ?? throw new InvalidOperationException("The pager is missing.");

    public static void Register()
    {
        using (RgsClass<LurinUIScrollEndless, Component>("ScrollEndless"))
        {
            ClassType<LurinUIScrollEndless>();
            FunctionX("Init", Init);
            FunctionX("GetTab", L => LuaRuntimeMgr.PushVarObject(L, Self.GetTab()));
            FunctionX("SetCapacity", () => Self.SetCapacity(Get<int>(2)));
            FunctionX("SetDragScroll", () => Self.SetDragScroll(Get<float>(2)));
            FunctionX("SetDragReachedPage", () => Self.mPagedMaxReach = Get<int>(2));
            FunctionX("SetDragMomentum", () => Self.SetDragMomentum(Get<float>(2)));
            FunctionX("SetCenterOnIndex", () => Self.SetCenterOnIndex(Get<int>(2), instant: Get<bool>(3)));
            FunctionX("SetCenterOnChild", () => Self.CenterOnScroll = Get<bool>(2));
            FunctionX("SetGapOnSurface", () => Self.GapOnSurf = Get<int>(2));
            FunctionX("RestrainScroll", () => Self.RestrainScroll(Get<int>(2), true));
            // The helper reads alpha and seconds from arguments 2 and 3 of this same call, and
            // does nothing when the view is null.
            FunctionX("SetScrollAlpha", () => LuaToScrollView.SetScrollAlpha(Self.mScroll));
            PropertyX(PageHook, null, SetPageHook);
        }
    }

    private static void Init()
    {
        LurinUIScrollEndless pager = Self;
        // Without a count the pager keeps its present one. The range is checked before anything is
        // changed, so a refused call leaves the pager as it was.
        int slots = GetOr(2, pager.SURFACE_NUM);
        if (slots is < 0 or > MostSlots)
            throw new LuaError($"invalid arguments to method: ScrollEndless.Init takes 0 to {MostSlots} slots");
        pager.ForceAwake();
        // Stored ahead of Init, so that Init runs with the new count.
        pager.SURFACE_NUM = slots;
        pager.Init();
    }

    private static void SetPageHook()
    {
        LurinUIScrollEndless pager =
            Require<LurinUIScrollEndless>(1, "invalid arguments to method: LurinUIScrollEndless.", PageHook);
        // A property write passes object, key and value, hence argument 3. When no function is
        // found, the hook already installed stays.
        if (GetFunction(3) is not { } function)
            return;
        pager.SetScriptFunc(PageHook, function);
        pager.onDragingPage = MakeDelegateV<int>(function);
    }
}
