namespace Grelvo.Content;

/// <summary>What the updater's script reads first: all in which a version differs from the application.</summary>
/// <param name="App">The version of the application that it is for.</param>
internal sealed record UpdateManifest(string App, string Version, UpdateManifest.Entry[] Files)
{
    public const string FileName = "manifest.json";

    /// <summary>A package or bundle: its name in the update folder, and its file on the server.</summary>
    public sealed record Entry(string Name, string File, int Size, string Md5, Patch[] Patches);

    /// <param name="From">The MD5 of the package that it applies to.</param>
    public sealed record Patch(string From, string File, int Size, string Md5);
}
