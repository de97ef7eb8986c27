namespace Grelvo.Platform.Engine;

/// <summary>A tree of scene objects whose callbacks never run, kept to be copied into the scene.</summary>
public sealed class Template : Asset
{
    /// <summary>Starts an empty template; build its tree under <see cref="Root"/>.</summary>
    public Template(string name)
    {
        Name = name;
        Root = Scenelet.CreateDormant(name);
    }

    public Scenelet Root { get; }

    /// <inheritdoc cref="Scenelet.Copy"/>
    public Scenelet Instantiate(Transform? parent = null) => Root.Copy(parent);

    protected override void OnDestroy() => Root.DestroyNow();
}
