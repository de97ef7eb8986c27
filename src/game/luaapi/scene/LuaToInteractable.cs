using Grelvo.LuaHost;

namespace Grelvo.LuaApi;

/// <summary>The Lua methods that switch an object's hit area, and its button if it is one, on and off.</summary>
public static class LuaToInteractable
{
    public static void Enable() => SetInteractable(LuaToScenelet.Self, true);

    public static void Disable() => SetInteractable(LuaToScenelet.Self, false);

    private static void SetInteractable(Scenelet target, bool interactable)
    {
        InteractableComponent.CheckArg(target).interactable = interactable;
        target.Get<ZorpJellyButton>()?.interactable = interactable;
    }
}
