/*
 * Registers the methods and properties through which scripts drive a DragDropItem. Method
 * arguments begin at 2, while a property setter finds its value at 3. Members that go through Self
 * need an item as argument 1, whereas interactable tolerates its absence.
 */
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "DragDropItem".</summary>
public static class LuaToDragDropItem
{
    public static void Register()
    {
        using (RgsClass<DragDropItem, Component>("DragDropItem"))
        {
            ClassType<DragDropItem>();
            FunctionX("SetScript", LuaToScriptObject.SetScript);
            FunctionX("GetScript", LuaToScriptObject.GetScript);
            FunctionX("RecycleStation", () => Self("RecycleStation").RecycleStation());
            FunctionX("SnapToStation", SnapToStation);
            // Without an item, reading gives nil and writing does nothing.
            PropertyX("interactable",
                _ => GetComponent<DragDropItem>(1) is { } item ? Put(item.interactable) : PutNil(), SetInteractable);
            PropertyX("StayWhenRelease",
                _ => Put(Self("backWhenRelease").StayWhenRelease),
                () => Self("backWhenRelease").StayWhenRelease = Get<bool>(3));
            // Read-only, as no setter is given.
            PropertyX("Staying", _ => Put(Self("Staying").Staying));
            PropertyX("StayDragFree",
                _ => Put(Self("StayDragFree").StayDragFree),
                () => Self("StayDragFree").StayDragFree = Get<bool>(3));
            LuaToScenelet.RegisterIndexProperty();
            LuaToScenelet.RegisterDepthProperty();
        }
    }

    /// <summary>
    /// Callers use the result without a null check, so they rely on Require not to return null.
    /// </summary>
    private static DragDropItem Self(string member) =>
        Require<DragDropItem>(1, "invalid arguments to method: DragDropItem.", member);

    private static int SnapToStation(LuaStack L)
    {
        Self(nameof(SnapToStation)).SnapToStation(LuaRuntimeMgr.GetVector3(L, 2), Get<bool>(3));
        return 0;
    }

    private static void SetInteractable()
    {
        if (GetComponent<DragDropItem>(1) is not { } item)
            return;
        item.interactable = Get<bool>(3);
        // A jelly button on the same scenelet follows the item's state; where there is none, the
        // assignment is skipped.
        item.Scenelet.Get<ZorpJellyButton>()?.interactable = Get<bool>(3);
    }
}
