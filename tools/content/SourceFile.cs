namespace Grelvo.Content;

/// <summary>One file of the content sources.</summary>
/// <param name="Path">As error messages show it.</param>
/// <param name="Name">Its path below the folder that was listed, with "/" and without the extension.</param>
internal sealed record SourceFile(string Path, string Name)
{
    public Place Place => new(Path);

    /// <summary>The last part of the name.</summary>
    public string Leaf => Name[(Name.LastIndexOf('/') + 1)..];

    /// <summary>A file whose name begins with "_" is only for others to build on, and is not shipped.</summary>
    public bool IsPartial => Leaf.StartsWith('_');

    /// <summary>The matching files at any depth, in an order that is the same on every machine.</summary>
    public static SourceFile[] List(string folder, string pattern) => !Directory.Exists(folder) ? [] :
    [
        .. Directory.EnumerateFiles(folder, pattern, new EnumerationOptions { RecurseSubdirectories = true })
            .Order(StringComparer.Ordinal)
            .Select(path => new SourceFile(path,
                System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(folder, path), null))),
    ];

    /// <summary>The file's bytes, without a byte-order mark.</summary>
    public byte[] ReadUtf8()
    {
        byte[] bytes = File.ReadAllBytes(Path);
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new ContentException(Place, "the text is not valid UTF-8");
        return bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
    }

    public DataNode ReadJson() => DataJson.Parse(ReadUtf8(), Path);
}
