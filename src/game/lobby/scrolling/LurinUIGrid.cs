using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>Lays its active children out in equal cells: once at its start and again on request.</summary>
public sealed class LurinUIGrid : Behaviour
{
    [Authored] public Arrangement arrangement;

    /// <summary>The point of the whole grid that lies on the object's origin.</summary>
    [Authored] public Pivot pivot = Pivot.TopLeft;

    /// <summary>0 for no limit.</summary>
    [Authored] public int maxPerLine;

    [Authored] public float cellWidth = 200;
    [Authored] public float cellHeight = 200;

    public enum Arrangement
    {
        Horizontal,
        Vertical,

        /// <summary>Each child goes to the cell nearest to where it is.</summary>
        CellSnap,
    }

    /// <summary>True has the children laid out at the next update.</summary>
    public bool repositionNow
    {
        set => Enabled |= value;
    }

    /// <summary>A new list of the active children.</summary>
    public List<Transform> GetChildList() => [.. Transform.Children.ToArray().Where(child => child.Scenelet.Active)];

    public Transform? GetChild(int index) => GetChildList().ElementAtOrDefault(index);

    public int GetIndex(Transform child) => GetChildList().IndexOf(child);

    public void AddChild(Transform? child)
    {
        if (!child.IsAlive())
            return;
        child.SetParent(Transform, keepWorld: true);
        Reposition();
    }

    /// <summary>
    /// Lays the others out without a child, which itself stays attached. False when it is not laid out.
    /// </summary>
    public bool RemoveChild(Transform child)
    {
        List<Transform> children = GetChildList();
        if (!children.Remove(child))
            return false;
        ResetPosition(children);
        return true;
    }

    public void Reposition() => ResetPosition(GetChildList());

    protected override void OnFirstFrame() => OnUpdate();

    protected override void OnUpdate()
    {
        Reposition();
        Enabled = false;
    }

    private static float Snap(float value, float cell) => cell > 0 ? MathF.Round(value / cell) * cell : value;

    private void ResetPosition(List<Transform> children)
    {
        Vector2 extent = Vector2.Zero;
        for (int i = 0; i < children.Count; i++)
        {
            (int line, int place) = maxPerLine > 0 ? Math.DivRem(i, maxPerLine) : (0, i);
            Vector2 cell = new Vector2(cellWidth, cellHeight)
                * (arrangement == Arrangement.Horizontal ? new Vector2(place, line) : new Vector2(line, place));
            extent = Vector2.Max(extent, cell);

            Vector3 old = children[i].LocalPosition;
            children[i].LocalPosition = arrangement == Arrangement.CellSnap
                ? new Vector3(Snap(old.X, cellWidth), Snap(old.Y, cellHeight), old.Z)
                : new Vector3(cell.X, -cell.Y, old.Z);
        }

        ShiftAll(new Vector3(extent * (Pivot.TopLeft.Offset() - pivot.Offset()), 0));
    }

    private void ShiftAll(Vector3 shift)
    {
        foreach (Transform child in Transform.Children)
        {
            if (child.Scenelet.Get<SpringScroll>() is { } spring)
                spring.target += shift;
            else
                child.LocalPosition += shift;
        }
    }
}
