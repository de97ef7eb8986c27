namespace Grelvo.Platform.Engine;

/// <summary>The names of the layers that a <see cref="Scenelet"/> can be on. Most of the 32 have none.</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly Dictionary<int, string> Names = new()
    {
        [0] = "Default",
        [8] = "Zorp",
        [9] = "Player",
        [10] = "Blocks",
        [11] = "Snapshot",
    };

    public static string? NameOf(int layer) => Names.GetValueOrDefault(layer);

    /// <summary>-1 for an unknown name.</summary>
    public static int IndexOf(string name) => Names.FirstOrDefault(pair => pair.Value == name, new(-1, name)).Key;
}
