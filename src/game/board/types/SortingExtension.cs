namespace Grelvo.Boards;

/// <summary>Reads and writes a renderer's layer and order as one <see cref="Sorting"/>.</summary>
public static class SortingExtension
{
    public static Sorting GetSorting(this Renderer renderer) => new(renderer.SortingLayerId, renderer.SortingOrder);

    public static void SetSorting(this Renderer renderer, Sorting sorting, int orderOffset = 0)
    {
        renderer.SortingLayerId = sorting.LayerId;
        renderer.SortingOrder = sorting.Order + orderOffset;
    }
}
