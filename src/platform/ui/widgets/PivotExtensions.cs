namespace Grelvo.Platform.Ui;

/// <summary>Pivots as numbers.</summary>
public static class PivotExtensions
{
    /// <summary>The pivot in fractions of the rectangle, from (0, 0) at the bottom left to (1, 1).</summary>
    public static Vector2 Offset(this Pivot pivot) => new((int)pivot % 3 * 0.5f, 1 - (int)pivot / 3 * 0.5f);
}
