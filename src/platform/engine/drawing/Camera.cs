namespace Grelvo.Platform.Engine;

/// <summary>The settings of the one camera. Its place, size and depth are fixed: see <see cref="Viewport"/>.</summary>
public static class Camera
{
    public const int AllLayers = ~0;

    /// <summary>Of two things that tie in everything else, the one further along this axis is behind.</summary>
    public static Vector3 SortAxis { get; set; } = Vector3.UnitZ;

    /// <summary>One bit for each <see cref="Scenelet.Layer"/> that is drawn.</summary>
    public static int CullingMask { get; set; } = AllLayers;

    internal static void Reset()
    {
        SortAxis = Vector3.UnitZ;
        CullingMask = AllLayers;
    }
}
