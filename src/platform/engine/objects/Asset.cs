namespace Grelvo.Platform.Engine;

/// <summary>An engine object that lives outside the scene, and that copies of a template share.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Lets go of whatever the asset holds outside managed memory.</summary>
    protected virtual void OnDestroy() { }

    private protected sealed override void TearDown() => OnDestroy();
}
