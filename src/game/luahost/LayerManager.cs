namespace Grelvo.LuaHost;

/// <summary>The engine layers and sorting layers that the game uses.</summary>
public static class LayerManager
{
    // Engine layers, which the camera culls by.
    public static int Default { get; } = Layers.IndexOf("Default");
    public static int Zorp { get; } = Layers.IndexOf("Zorp");
    public static int Player { get; } = Layers.IndexOf("Player");
    public static int BlocksMask { get; } = 1 << Layers.IndexOf("Blocks");

    // Sorting layers, from the back.
    public static int Borders { get; } = SortingLayers.IdOf("Background");
    public static int BlockShape { get; } = SortingLayers.IdOf("BlockShape");
    public static int BlockEffect { get; } = SortingLayers.IdOf("BlockEffect");
    public static int FrontDecorative { get; } = SortingLayers.IdOf("FrontDecorative");
    public static int Header { get; } = SortingLayers.IdOf("Header");
    public static int VeryFront { get; } = SortingLayers.IdOf("VeryFront");
    public static int Collecting { get; } = SortingLayers.IdOf("Collecting");
    public static int HighTutorial { get; } = SortingLayers.IdOf("HighTutorial");
}
