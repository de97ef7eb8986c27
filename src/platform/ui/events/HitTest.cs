namespace Grelvo.Platform.Ui;

/// <summary>
/// Finds the frontmost box collider under a point, in the order in which panels and widgets are drawn.
/// </summary>
internal static class HitTest
{
    public static BoxCollider? At(Vector2 worldPoint)
    {
        BoxCollider? front = null;
        foreach (BoxCollider collider in BoxCollider.Active)
        {
            if (IsHit(collider, worldPoint) && (front is null || Hides(collider, front)))
                front = collider;
        }

        return front;
    }

    private static bool IsHit(BoxCollider collider, Vector2 worldPoint)
    {
        if (!collider.Covers(worldPoint))
            return false;
        Panel? panel = collider.Scenelet.GetInParents<Panel>();
        float alpha = (panel?.FinalAlpha ?? 1) * (collider.Scenelet.Get<Widget>()?.Alpha ?? 1);
        return alpha > Widget.InvisibleAlpha && (panel is null || (panel.FinalTakesTouches && panel.Shows(worldPoint)));
    }

    private static bool Hides(BoxCollider one, BoxCollider other)
    {
        (Panel? panel, Panel? otherPanel) = (one.Scenelet.GetInParents<Panel>(), other.Scenelet.GetInParents<Panel>());
        if (panel == otherPanel)
            return IsInFront(DepthOf(one).CompareTo(DepthOf(other)), one.Transform, other.Transform);
        if (panel is null || otherPanel is null)
            return otherPanel is null;
        return IsInFront(RankOf(panel).CompareTo(RankOf(otherPanel)), panel.Transform, otherPanel.Transform);
    }

    private static (int, int, int) RankOf(Panel panel) => (panel.SortingLayerId, panel.FinalSortingOrder, panel.Depth);

    /// <summary>
    /// A button often keeps its looks on a child, where they can be animated apart from the collider.
    /// </summary>
    private static int DepthOf(BoxCollider collider) => collider.Scenelet.GetInChildren<Widget>()?.Depth ?? 0;

    private static bool IsInFront(int comparison, Transform one, Transform other) =>
        comparison != 0 ? comparison > 0 : ComesLater(one, other);

    private static bool ComesLater(Transform one, Transform other)
    {
        if (one.IsWithin(other) || other.IsWithin(one))
            return one.IsWithin(other);

        // Up to the two branches that part at the common ancestor.
        while (one.Parent is { } parent && !other.IsWithin(parent))
            one = parent;
        while (other.Parent != one.Parent)
            other = other.Parent!;
        return one.Parent is null ? one.InstanceId > other.InstanceId : one.SiblingIndex > other.SiblingIndex;
    }
}
