/*
 * Checks two components that change how a tree of meshes is drawn. The tests build the same
 * four-mesh tree, put the component on its root, run a frame so that it acts, and then read the
 * render queue or the sorting layer from the meshes. Root holds First and Second, and Leaf hangs
 * below First.
 */
using Grelvo.Scene;

namespace Grelvo.Tests.Scene;

public class LayeringTests : EngineTest
{
    /// <summary>
    /// A particleLayer of 1 reaches the whole tree, 2 leaves out Second, and -1 leaves out First
    /// but still reaches its child Leaf.
    /// </summary>
    [Theory]
    [InlineData(1, "Root First Leaf Second")]
    [InlineData(2, "Root First Leaf")]
    [InlineData(-1, "Root Leaf Second")]
    public void AFixedQueueReachesTheChosenRenderers(int particleLayer, string driven)
    {
        List<MeshRenderer> meshes = CreateTree();
        SortedBehavior sorted = meshes[0].Scenelet.Add<SortedBehavior>();
        (sorted.fixedRQ, sorted.includedChildren, sorted.particleLayer) = (3100, true, particleLayer);
        RunFrames();

        Assert.Equal(driven.Split(' '), meshes.Where(mesh => mesh.Material.RenderQueue == 3100).Select(m => m.Name));
    }

    /// <summary>
    /// Without childChange only the root changes layer and its order stays 0, although RenderOrder
    /// is 7; with it all four move and the root takes the 7.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 4, 7)]
    public void MeshesMoveToTheNamedLayerOnce(bool childChange, int moved, int order)
    {
        List<MeshRenderer> meshes = CreateTree();
        Glim_MeshSortingLayer sorter = meshes[0].Scenelet.Add<Glim_MeshSortingLayer>();
        (sorter.LayerName, sorter.RenderOrder, sorter.ChildChange) = ("Header", 7, childChange);
        RunFrames();

        Assert.Equal((moved, order), (meshes.Count(mesh => mesh.SortingLayer == "Header"), meshes[0].SortingOrder));
        // The sorter removes itself after its pass, so meshes added later aren't moved by it.
        Assert.False(sorter.IsAlive());
    }

    private static List<MeshRenderer> CreateTree()
    {
        MeshRenderer root = Mesh("Root", null);
        MeshRenderer first = Mesh("First", root);
        // Listed parent before child, in the order the expected names are written in; the
        // comparison depends on it.
        return [root, first, Mesh("Leaf", first), Mesh("Second", root)];

        static MeshRenderer Mesh(string name, MeshRenderer? parent) =>
            new Scenelet(name, parent?.Transform).Add<MeshRenderer>();
    }
}
