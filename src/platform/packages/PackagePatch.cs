using System.Text;
using Grelvo.Platform.Services;

namespace Grelvo.Platform.Packages;

/// <summary>A patch is a package of the new and changed entries, and one more that lists the deleted names.</summary>
public static class PackagePatch
{
    private const string DeleteList = "#deleted";

    /// <summary>The patch that turns one package into the other, byte for byte.</summary>
    /// <exception cref="InvalidDataException">The newer package is damaged.</exception>
    public static byte[] Create(PackageReader older, PackageReader newer)
    {
        Dictionary<string, PackageEntry> gone = older.Entries.DistinctBy(entry => entry.Name)
            .ToDictionary(entry => entry.Name);
        var patch = new PackageWriter();
        foreach (PackageEntry entry in newer.Entries)
        {
            byte[] content = newer.Read(entry) ?? throw new InvalidDataException($"{entry.Name} is damaged.");
            bool unchanged = gone.Remove(entry.Name, out PackageEntry? old)
                && (old.Type, old.IsStored) == (entry.Type, entry.IsStored)
                && older.Read(old) is { } oldContent && oldContent.AsSpan().SequenceEqual(content);
            if (!unchanged)
                patch.Add(entry.Name, content, entry.Type, entry.IsStored);
        }
        string deleted = string.Concat(gone.Keys.Order(StringComparer.Ordinal).Select(name => name + '\0'));
        return patch.Add(DeleteList, Encoding.UTF8.GetBytes(deleted)).ToArray();
    }

    /// <summary>Patches a package file. On any failure the result is false and the package is as it was.</summary>
    public static bool Apply(string packagePath, string patchPath)
    {
        using PackageReader? package = PackageReader.Open(packagePath);
        using PackageReader? patch = PackageReader.Open(patchPath);
        return package is not null && patch is not null
            && Merge(package, patch) is { } merged && Replace(packagePath, merged);
    }

    private static byte[]? Merge(PackageReader package, PackageReader patch)
    {
        if (patch.Find(DeleteList) is not { } list || patch.Read(list) is not { } deleted)
            return null;
        // Every name ends in a NUL, which leaves an empty piece at the end.
        HashSet<string> dropped = new(
            [.. Encoding.UTF8.GetString(deleted).Split('\0')[..^1], .. patch.Entries.Select(entry => entry.Name)],
            StringComparer.OrdinalIgnoreCase);

        var merged = new PackageWriter();
        return Copy(package, package.Entries.Where(entry => !dropped.Contains(entry.Name)), merged)
            && Copy(patch, patch.Entries.Where(entry => entry != list), merged) ? merged.ToArray() : null;
    }

    private static bool Copy(PackageReader from, IEnumerable<PackageEntry> entries, PackageWriter to)
    {
        foreach (PackageEntry entry in entries)
        {
            if (from.Read(entry) is not { } content)
                return false;
            to.Add(entry.Name, content, entry.Type, entry.IsStored);
        }
        return true;
    }

    private static bool Replace(string path, byte[] content)
    {
        try
        {
            AtomicFile.Write(path, content, DataFile.AnySize);
            return true;
        }
        catch (Exception error) when (FileSlice.IsFileError(error))
        {
            return false;
        }
    }
}
