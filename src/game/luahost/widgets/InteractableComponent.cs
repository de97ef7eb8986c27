namespace Grelvo.LuaHost;

/// <summary>Switches the hit area of its object on and off.</summary>
public sealed class InteractableComponent : Component
{
    /// <summary>False, whatever is written, for an object without a collider.</summary>
    public bool interactable
    {
        get => HitAreaOf(Scenelet)?.Enabled ?? false;
        set => HitAreaOf(Scenelet)?.Enabled = value;
    }

    /// <summary>The object's component, added when it has none.</summary>
    public static InteractableComponent CheckArg(Scenelet scenelet) => scenelet.GetOrAdd<InteractableComponent>();

    /// <summary>The object's widget collider, else its flat one.</summary>
    public static Collider? HitAreaOf(Scenelet scenelet) =>
        scenelet.Get<BoxCollider>() ?? (Collider?)scenelet.Get<FlatCollider>();
}
