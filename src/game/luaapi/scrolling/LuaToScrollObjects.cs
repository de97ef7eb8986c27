/*
 * Registers the list's Lua methods and four drag hooks, with the list component as argument 1 of
 * each call. Plain methods go through Self to the list, and the hooks share one installer, Hook.
 * Calls that work on the scroll view behind the list reach it through ViewOf, which fails until
 * the list has a view, so a script has to call Init before them.
 */
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "ScrollObjects", a list of children of different heights.</summary>
public static class LuaToScrollObjects
{
    private static LurinUIScrollObjects Self =>
        GetComponent<LurinUIScrollObjects>(1) ?? throw new InvalidOperationException("The list is missing.");

    public static void Register()
    {
        using (RgsClass<LurinUIScrollObjects, Component>("ScrollObjects"))
        {
            ClassType<LurinUIScrollObjects>();
            FunctionX("Init", () => Self.Init());
            FunctionX("ResetPosition", () => Self.ResetPosition(Get<bool>(2)));
            FunctionX("RepositionNow", () => Self.RepositionNow());
            FunctionX("ConstrainOffset", ConstrainOffset);
            FunctionX("SetRestrictBounds", SetRestrictBounds);
            FunctionX("RestrainScroll", () => Self.RestrainScroll(Get<int>(2)));
            // Unlike ViewOf, this accepts a list that has no view yet and then does nothing.
            FunctionX("SetScrollAlpha", () => LuaToScrollView.SetScrollAlpha(Self.mScroll));
            Hook("OnDragWithinBounds", (list, hook) => list.onDragWithinBounds = hook);
            Hook("OnDragWhenFinished", (list, hook) => list.onDragWhenFinished = hook);
            Hook("OnDragWhenStarted", (list, hook) => list.onDragWhenStarted = hook);
            Hook("OnDragAfterRecycle", (list, hook) => list.onDragAfterRecycle = hook);
        }
    }

    /// <summary>
    /// Registers a property that has a setter but no getter. The install callback picks the field
    /// of the list that receives the delegate, so the four hooks differ just in name and field.
    /// </summary>
    private static void Hook(string name, Action<LurinUIScrollObjects, Action?> install) => PropertyX(name, null, () =>
    {
        LurinUIScrollObjects list =
            Require<LurinUIScrollObjects>(1, "invalid arguments to method: ScrollObjects.", name);
        // The assigned value is argument 3, after object and key. A null function is not filtered
        // out: it goes on to both SetScriptFunc and MakeDelegateV, so the two are updated
        // together.
        LuaFunction? function = GetFunction(3);
        list.SetScriptFunc(name, function);
        install(list, MakeDelegateV(function));
    });

    private static int ConstrainOffset(LuaStack L)
    {
        LurinUIScrollObjects list =
            Require<LurinUIScrollObjects>(1, "invalid arguments to method: ScrollObjects.ConstraitOffset");
        return LuaRuntimeMgr.Push(L, ViewOf(list).ConstrainOffset());
    }

    private static void SetRestrictBounds()
    {
        LurinUIScrollView view = ViewOf(Self);
        // Invalidated first, so that the restriction does not work from bounds measured earlier.
        view.InvalidateBounds();
        view.RestrictWithinBounds(Get<bool>(2));
    }

    private static LurinUIScrollView ViewOf(LurinUIScrollObjects list) =>
        list.mScroll ?? throw new InvalidOperationException($"The list \"{list.Name}\" has no view: call Init first.");
}
