namespace Grelvo.LuaHost;

/// <summary>The size of the running board in cells, and the distance between its cells in UI units.</summary>
public sealed class Coordinate
{
    public int width { get; set; } = 9;
    public int height { get; set; } = 9;

    public float SizeX => BoardFooter.zoom * BoardFooter.PixelF;
    public float SizeY => BoardFooter.zoom * BoardFooter.PixelF;
}
