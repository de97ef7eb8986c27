using System.Text;
using Grelvo.Platform.Packages;

namespace Grelvo.Content;

/// <summary>The key pair that signs updates. Its public half is a source; its private half never is.</summary>
internal static class UpdateKey
{
    /// <summary>The public key's place among the sources.</summary>
    public const string Source = "update/key.pem";

    /// <summary>Replaces neither file: players who have the old key would be cut off from updates.</summary>
    public static void Create(string privatePath, string sources)
    {
        string publicPath = Path.Combine(sources, Source);
        if (Array.Find([privatePath, publicPath], Path.Exists) is { } taken)
            throw new ContentException(new Place(taken), "there is a key already");
        if (Path.GetFullPath(privatePath).StartsWith(Path.GetFullPath(Path.Combine(sources, "../"))))
            throw new ContentException(new Place(privatePath), "keep the private key outside the repository");

        (string privateKey, string publicKey) = DetachedSignature.CreateKeys();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(privatePath, options))
            file.WriteLine(privateKey);
        File.WriteAllText(publicPath, publicKey + '\n');
    }

    /// <summary>The public key to ship; null when the sources have none.</summary>
    public static byte[]? Read(string sources)
    {
        string path = Path.Combine(sources, Source);
        if (!File.Exists(path))
            return null;
        string text = File.ReadAllText(path);
        return DetachedSignature.PublicKeyOf(text) is { } key && !text.Contains("PRIVATE")
            ? Encoding.UTF8.GetBytes(key)
            : throw new ContentException(new Place(path), "expected the public half of a P-256 key, as PEM");
    }
}
