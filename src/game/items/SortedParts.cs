using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The renderers of an item that is drawn in parts, each a fixed number of orders above the item.</summary>
public sealed class SortedParts
{
    private readonly List<(Renderer Renderer, int Order)> mParts = [];

    /// <summary>Finds the parts by their paths below the root. A template may leave any of them out.</summary>
    public SortedParts(Transform root, params ReadOnlySpan<(string Path, int Order)> parts)
    {
        foreach ((string path, int order) in parts)
        {
            if (root.Find<Renderer>(path) is { } renderer)
                mParts.Add((renderer, order));
        }
    }

    public void Sort(Sorting sorting)
    {
        foreach ((Renderer renderer, int order) in mParts)
            renderer.SetSorting(sorting, order);
    }
}
