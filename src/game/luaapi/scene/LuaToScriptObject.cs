/*
 * Hooks Lua functions to clicks, presses, selection, drags, tooltips and drops, and carries the
 * methods for name, visibility, alpha, size and depth that several Lua classes register. SetScript
 * and RemoveScript read the kind at position 2 and go one of two ways: the kinds in ListenerSlots
 * belong to a ZorpScriptListener, the two drop kinds to a DragDropItem. Either way a Hook overload
 * passes the function to the component under the kind's name and also sets the delegate that
 * matches it. Removal takes the same path with null.
 */
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaApi.ZorpScriptHandler;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>Lua methods that several classes share: hooks, name, visibility, alpha, size and depth.</summary>
public static class LuaToScriptObject
{
    /// <summary>The kinds that a listener serves, each with the way to fill its slot. Null clears it.</summary>
    private static readonly Dictionary<ZorpScriptHandler, Action<UiListener, LuaFunction?>> ListenerSlots = new()
    {
        [OnClick] = (listener, hook) => listener.Click = MakeDelegateV<Scenelet>(hook),
        [OnPointerDown] = (listener, hook) => listener.Press = MakeDelegateV<Scenelet, bool>(hook),
        [OnSelect] = (listener, hook) => listener.Select = MakeDelegateV<Scenelet, bool>(hook),
        [OnDragStart] = (listener, hook) => listener.DragStart = MakeDelegateV<Scenelet>(hook),
        [OnDrag] = (listener, hook) =>
            listener.Drag = hook is null ? null : (target, delta) => VCall(hook, target, delta.X, delta.Y),
        [OnDragStop] = (listener, hook) => listener.DragEnd = MakeDelegateV<Scenelet>(hook),
        [OnTooltip] = (listener, hook) => listener.Tooltip = MakeDelegateV<Scenelet, bool>(hook),
    };

    /// <summary>Adds what text inputs and toggles have in common to the class that is open.</summary>
    public static void RegisterControlFunctions()
    {
        FunctionX("SetVisible", SetVisible);
        FunctionX("SetScript", SetScript);
        FunctionX("GetScript", GetScript);
        FunctionX("GetFontString", LuaToScenelet.GO_GetFontString);
        FunctionX("GetTexture", LuaToScenelet.GO_GetZorpTexture);
    }

    public static int SetScript(LuaStack L)
    {
        luaL_argcheck(L, 3, "Usage: SetScript(\"type\", function)");
        Scenelet self = Require<Scenelet>(1, "invalid self to method: LuaToScriptObject:SetScript");
        // The function is checked before any component is fetched or added, so a refused call
        // leaves the object as it was. Unhooking goes through RemoveScript.
        if (!IsType<LuaFunction>(3))
            throw new LuaError("Lua callback type must be LuaFunction!");

        ZorpScriptHandler kind = Get<ZorpScriptHandler>(2);
        // A new kind needs an entry in ListenerSlots or a branch here. One that has neither is
        // accepted without an error, and nothing is hooked.
        if (ListenerSlots.ContainsKey(kind))
            Hook(ZorpScriptListener.GetScript(self), kind, Get<LuaFunction>(3));
        else if (kind is OnDragDropStart or OnDragDropRelease)
            Hook(self.GetOrAdd<DragDropItem>(), kind, Get<LuaFunction>(3));
        return 0;
    }

    public static int RemoveScript(LuaStack L)
    {
        luaL_argcheck(L, 2, "Usage: RemoveScript(\"type\")");
        Scenelet self = Require<Scenelet>(1, "invalid self to method: LuaToScriptObject:RemoveScript");

        ZorpScriptHandler kind = Get<ZorpScriptHandler>(2);
        // Uses Get, where SetScript may add the component: an object without one has nothing to
        // unhook, and removing should not burden it with one.
        if (ListenerSlots.ContainsKey(kind) && self.Get<ZorpScriptListener>() is { } listener)
            Hook(listener, kind, null);
        else if (kind is OnDragDropStart or OnDragDropRelease && self.Get<DragDropItem>() is { } item)
            Hook(item, kind, null);
        return 0;
    }

    /// <summary>Hooks cannot be read back: this only checks the call.</summary>
    public static int GetScript(LuaStack L)
    {
        luaL_argcheck(L, 2, "Usage: GetScript(\"type\")");
        return 0;
    }

    public static int GetName(LuaStack L)
    {
        luaL_argcheck(L, 1, "Usage: GetName()");
        return Put(Require<Scenelet>(1, "invalid self to method: LuaToScriptObject:GetName").Name);
    }

    public static int SetDrawAlpha(LuaStack L)
    {
        luaL_argcheck(L, 2, "Usage: SetDrawAlpha(bool)");
        // The argument is read as a number and written as it is, so 0.5 makes the widget half
        // transparent.
        Require<Widget>(1, "invalid arguments to method: Component:SetDrawAlpha").Alpha = Get<float>(2);
        return 0;
    }

    public static int SetVisible(LuaStack L)
    {
        luaL_argcheck(L, 2, "Usage: SetVisible(bool)");
        // A wrong object and a wrong value raise the same error. The value must be a boolean, so
        // that a number passed by mistake does not count as true.
        if (LuaRuntimeMgr.GetLuaObject(L, 1) is not Component self || !IsType<bool>(2))
            throw new LuaError("invalid arguments to method: Component:SetVisible");
        VardoUITools.SetActive(self.Scenelet, Get<bool>(2));
        return 0;
    }

    /// <summary>Has the widgets under the object rebuilt. They find a new panel without being told.</summary>
    public static void GO_MarkParentAsChanged()
    {
        List<Widget> widgets = [];
        Require<Scenelet>(1, "invalid arguments to method: Scenelet:MarkAsChanged").GetAllInChildren(widgets);
        foreach (Widget widget in widgets)
            widget.MarkChanged();
    }

    /// <summary>
    /// LockAspect runs before the width is read and assigned, so the lock is already in place and
    /// the height can follow: a widget of 200 by 100 set to a width of 100 becomes 50 high.
    /// </summary>
    public static void SetBaseOnWidth() =>
        LockAspect(AspectLock.BasedOnWidth, nameof(SetBaseOnWidth)).Width = Get<int>(2);

    public static void SetBaseOnHeight() =>
        LockAspect(AspectLock.BasedOnHeight, nameof(SetBaseOnHeight)).Height = Get<int>(2);

    /// <summary>
    /// Position 3 may hold the path of a child whose widget is meant. If there is no widget,
    /// nothing happens.
    /// </summary>
    public static void SetDrawDepth() => LuaToScenelet.GetSelfComponent<Widget>(3)?.Depth = Get<int>(2);

    private static Widget LockAspect(AspectLock aspect, string method)
    {
        Widget widget = Require<Widget>(1, "invalid arguments to method: Component:", method);
        // Comes before the lock and before the caller's new width or height. In another order it
        // could change the size that the script asked for.
        widget.MakePixelPerfect();
        widget.AspectLock = aspect;
        return widget;
    }

    private static void Hook(ZorpScriptListener listener, ZorpScriptHandler kind, LuaFunction? hook)
    {
        // The member's name is the key under which the component gets the function, so renaming a
        // kind changes that key too.
        listener.SetScriptFunc(kind.ToString(), hook);
        // Throws for a kind without an entry, which is why both callers ask ContainsKey first.
        ListenerSlots[kind](listener, hook);
    }

    private static void Hook(DragDropItem item, ZorpScriptHandler kind, LuaFunction? hook)
    {
        item.SetScriptFunc(kind.ToString(), hook);
        // Any kind but the start is taken for the release, so callers must let only the two drop
        // kinds through. The release hook gets two scene objects, the start hook one.
        if (kind == OnDragDropStart)
            item.onDragDropStart = MakeDelegateV<Scenelet>(hook);
        else
            item.onDragDropRelease = MakeDelegateV<Scenelet, Scenelet>(hook);
    }
}
