namespace Grelvo.LuaHost;

/// <summary>The metrics of the board view, fitted to the screen whenever a UI root is created.</summary>
public static class BoardFooter
{
    public const int rows = 9;
    public const float zoom = 1f;

    /// <summary>The scale of goal icons, in their slots and in flight.</summary>
    public const float zoomGoal = 0.82f;

    /// <summary>Screens with a smaller height-to-width ratio are tablets, and get smaller cells.</summary>
    private const float REFERENCE_PAD = 1.5f;
    private const float DesignHeight = 1280f;

    /// <summary>The local scale of every item and cell overlay.</summary>
    public static float zoomTree { get; private set; } = 1f;

    public static float PixSpriteScale { get; private set; } = 1f;
    public static float PixWideRatio { get; private set; } = 1f;

    /// <summary>UI units in one world unit.</summary>
    public static float Pix2ScrHeight { get; private set; } = 640f;

    /// <summary>World units in one UI unit.</summary>
    public static float Pix2InvScrHeight { get; private set; } = 0.01f;

    /// <summary>The side of a cell in UI units.</summary>
    public static float PixelSizeF { get; private set; } = 52f;

    /// <inheritdoc cref="PixelSizeF"/>
    public static float PixelF => PixelSizeF;

    /// <summary>The side of a cell in world units.</summary>
    public static float CellWorldSize => PixelF * Pix2InvScrHeight;

    public static Coordinate coordinate { get; } = new();

    /// <summary>Derives the metrics from the screen size in pixels and the UI root's active height.</summary>
    public static void Fit(int screenWidth, int screenHeight, int activeHeight)
    {
        bool isTablet = (float)screenHeight / screenWidth < REFERENCE_PAD;
        PixelSizeF = isTablet ? 52f : 68f;
        zoomTree = isTablet ? 0.82f : 1.072f;
        PixSpriteScale = DesignHeight / activeHeight;
        PixWideRatio = (float)screenWidth / screenHeight;
        Pix2ScrHeight = activeHeight * 0.5f;
        Pix2InvScrHeight = 1f / Pix2ScrHeight;
    }
}
