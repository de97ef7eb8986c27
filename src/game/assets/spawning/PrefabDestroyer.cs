namespace Grelvo.Assets;

/// <summary>On a template, makes its instances safe to hand back twice and tells the pool when one dies.</summary>
public sealed class PrefabDestroyer : Behaviour
{
    /// <summary>True while the object lies recycled in the pool.</summary>
    public bool mIsDestroy { get; internal set; }

    protected override void OnEnable() => mIsDestroy = false;

    protected override void OnDestroy() => Scenelet.GreenDestroyer();
}
