namespace Grelvo.Assets;

/// <summary>Stands for a mesh, which the registry hands out in its place.</summary>
public sealed class MeshRef : Asset
{
    [Authored] public Mesh? mMesh;
}
