namespace Grelvo.Platform.Engine;

/// <summary>
/// A bundle lists an asset under a path such as "Assets/Data/Game/BombItem.prefab"; everything else knows it by its
/// name, "Game/BombItem". Both ignore case.
/// </summary>
public static class AssetNames
{
    public const string Root = "Assets/Data/";

    public static StringComparer Comparer => StringComparer.OrdinalIgnoreCase;

    public static string FromPath(string path) => Path.ChangeExtension(
        path.StartsWith(Root, StringComparison.OrdinalIgnoreCase) ? path[Root.Length..] : path, null);

    /// <summary>The last part of a name, which the loaded object is called.</summary>
    public static string Leaf(string name) => name[(name.LastIndexOf('/') + 1)..];
}
