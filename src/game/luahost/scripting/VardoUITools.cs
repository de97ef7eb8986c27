namespace Grelvo.LuaHost;

/// <summary>Shows, hides and destroys scene objects that may be missing.</summary>
public static class VardoUITools
{
    /// <summary>Deactivates the object, or activates it as <see cref="Activate"/> does.</summary>
    public static void SetActive(Scenelet? target, bool state, bool compatibilityMode = true)
    {
        if (!target.IsAlive())
            return;
        if (state)
            Activate(target.Transform, compatibilityMode);
        else
            target.Active = false;
    }

    /// <summary>In compatibility mode, an object with no active child has all its children activated too.</summary>
    public static void Activate(Transform target, bool compatibilityMode)
    {
        target.Scenelet.Active = true;
        if (!compatibilityMode || HasActiveChild(target))
            return;

        // By index, since activating a child runs callbacks that may change the list.
        for (int i = 0; i < target.Children.Length; i++)
            Activate(target.Children[i], compatibilityMode);
    }

    public static bool GetActive(Scenelet? target) => target.IsAlive() && target.IsActiveInTree;

    /// <summary>A scene object, for which its transform may stand, leaves its parent at once.</summary>
    public static void DestroyScenelet(EngineObject? target)
    {
        if (!target.IsAlive())
            return;
        if (target is Transform transform)
            target = transform.Scenelet;
        if (target is Scenelet scenelet)
            scenelet.Transform.SetParent(null, keepWorld: true);
        target.Destroy();
    }

    private static bool HasActiveChild(Transform parent)
    {
        foreach (Transform child in parent.Children)
        {
            if (child.Scenelet.Active)
                return true;
        }
        return false;
    }
}
