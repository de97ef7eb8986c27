namespace Grelvo.Scene;

/// <summary>Puts an effect's meshes on a sorting layer, once, and removes itself.</summary>
public sealed class Glim_MeshSortingLayer : Behaviour
{
    [Authored]
    public string LayerName { get; set; } = "Hit";

    /// <summary>Applied only together with <see cref="ChildChange"/>.</summary>
    [Authored]
    public int RenderOrder { get; set; }

    /// <summary>Whether to sort every mesh in the subtree, or only this object's.</summary>
    [Authored]
    public bool ChildChange { get; set; }

    protected override void OnFirstFrame()
    {
        if (ChildChange)
        {
            List<MeshRenderer> meshes = [];
            Scenelet.GetAllInChildren(meshes, includeInactive: true);
            foreach (MeshRenderer mesh in meshes)
                (mesh.SortingLayer, mesh.SortingOrder) = (LayerName, RenderOrder);
        }
        else
        {
            Scenelet.Get<MeshRenderer>()?.SortingLayer = LayerName;
        }
        Destroy();
    }
}
