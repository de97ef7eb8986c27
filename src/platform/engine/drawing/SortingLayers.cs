namespace Grelvo.Platform.Engine;

/// <summary>The sorting layers. A layer's id is its place from the back.</summary>
public static class SortingLayers
{
    public const int Default = 0;

    private static readonly string[] sNames =
    [
        "Default", "Background", "BlockShape", "BlockEffect", "FrontDecorative", "Header", "VeryFront", "Collecting",
        "HighTutorial", "Popup", "ScreenFade",
    ];

    /// <summary><see cref="Default"/> for an unknown name.</summary>
    public static int IdOf(string? name) => Math.Max(Default, Array.IndexOf(sNames, name));

    public static string NameOf(int id) => sNames[(uint)id < sNames.Length ? id : Default];
}
