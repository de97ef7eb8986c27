namespace Grelvo.Boards;

/// <summary>Reads and writes a renderer's layer and order as one <see cref="Sorting"/>.</summary>
public static class SortingExtension
{
    public static Sorting GetSorting(this Renderer renderer) => new(renderer.SortingLayer, renderer.SortingOrder);

    public static void SetSorting(this Renderer renderer, Sorting sorting, int orderOffset = 0)
    {
        renderer.SortingLayer = sorting.LayerId;
        renderer.SortingOrder = sorting.Order + orderOffset;
    }
}
