namespace Grelvo.Platform.Engine;

/// <summary>One aspect of a scene object. Made by <see cref="Scenelet.Add{T}"/>, never with <c>new</c>.</summary>
public abstract class Component : EngineObject
{
    public Scenelet Scenelet { get; internal set; } = null!;

    public Transform Transform => Scenelet.Transform;

    /// <summary>The name of the scene object.</summary>
    public sealed override string Name
    {
        get => Scenelet.Name;
        set => Scenelet.Name = value;
    }

    private protected override void TearDown() => Scenelet.Remove(this);
}
