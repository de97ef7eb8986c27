using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Text;

namespace Grelvo.Content;

/// <summary>Results of slow steps, filed under a hash of everything that went into them.</summary>
internal sealed class BuildCache
{
    private static readonly TimeSpan KeepUnused = TimeSpan.FromDays(1);

    private readonly string mFolder;
    private readonly ConcurrentDictionary<string, bool> mUsed = new();

    public BuildCache(string folder) => mFolder = Directory.CreateDirectory(folder).FullName;

    /// <summary>A step passes its own version among the inputs, and raises it when its output changes.</summary>
    public static string KeyOf(params object[] inputs) =>
        XxHash128.HashToUInt128(Encoding.UTF8.GetBytes(string.Join('\0', inputs))).ToString("x32");

    public bool Has(string key)
    {
        mUsed[key] = true;
        return File.Exists(Path.Combine(mFolder, key));
    }

    public byte[] GetOrMake(string key, Func<byte[]> make)
    {
        string path = Path.Combine(mFolder, key);
        if (Has(key))
            return File.ReadAllBytes(path);

        byte[] result = make();
        // An interrupted build must not leave half a result under a good name.
        string temporary = $"{path}.{Guid.NewGuid():n}";
        File.WriteAllBytes(temporary, result);
        File.Move(temporary, path, overwrite: true);
        return result;
    }

    /// <summary>Deletes old results that this run did not ask for.</summary>
    public void Prune()
    {
        foreach (FileInfo file in new DirectoryInfo(mFolder).GetFiles())
        {
            if (!mUsed.ContainsKey(file.Name) && DateTime.UtcNow - file.LastWriteTimeUtc > KeepUnused)
                file.Delete();
        }
    }
}
