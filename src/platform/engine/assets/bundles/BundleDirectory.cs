using System.IO.Hashing;
using Grelvo.Platform.Packages;
using static System.Buffers.Binary.BinaryPrimitives;

namespace Grelvo.Platform.Engine;

/// <summary>
/// The head of a bundle: a signature, the length and checksum of the directory, and the directory, which gives each
/// asset's path, kind, length and checksum. The assets follow in that order, so a bundle delimits itself.
/// </summary>
internal sealed record BundleDirectory(bool IsSelfContained, BundleDirectory.Entry[] Entries)
{
    /// <summary>Where the last asset ends, counted from the start of the bundle.</summary>
    public long End { get; private init; }

    private const int HeaderSize = 12;

    private static ReadOnlySpan<byte> Signature => "GRB1"u8;

    /// <summary>Null unless a whole bundle with a sound directory begins at the start of the slice.</summary>
    public static BundleDirectory? Read(FileSlice file)
    {
        if (file.Read(0, HeaderSize) is not { } header || !header.StartsWith(Signature)
            || file.Read(HeaderSize, ReadInt32LittleEndian(header.AsSpan(4))) is not { } body
            || Crc32.HashToUInt32(body) != ReadUInt32LittleEndian(header.AsSpan(8)))
            return null;
        try
        {
            var reader = new BinaryReader(new MemoryStream(body));
            bool isSelfContained = reader.ReadBoolean();
            List<Entry> entries = [];
            long offset = HeaderSize + body.Length;
            while (reader.BaseStream.Position < body.Length)
            {
                var entry = new Entry(reader.ReadString(), (AssetKind)reader.ReadByte(), offset, reader.ReadInt32(),
                    reader.ReadUInt32());
                if (!file.Holds(offset, entry.Length))
                    return null;
                entries.Add(entry);
                offset += entry.Length;
            }
            return new BundleDirectory(isSelfContained, [.. entries]) { End = offset };
        }
        catch (Exception error) when (error is IOException or FormatException)
        {
            return null;
        }
    }

    public static void Write(Stream output, bool isSelfContained, IEnumerable<(string Path, PackedAsset Asset)> assets)
    {
        var body = new MemoryStream();
        var writer = new BinaryWriter(body);
        writer.Write(isSelfContained);
        foreach ((string path, PackedAsset asset) in assets)
        {
            writer.Write(path);
            writer.Write((byte)asset.Kind);
            writer.Write(asset.Bytes.Length);
            writer.Write(Crc32.HashToUInt32(asset.Bytes));
        }

        var head = new BinaryWriter(output);
        head.Write(Signature);
        head.Write((int)body.Length);
        head.Write(Crc32.HashToUInt32(body.ToArray()));
        body.WriteTo(output);
    }

    public sealed record Entry(string Path, AssetKind Kind, long Offset, int Length, uint Crc)
    {
        /// <summary>Null when the bytes are missing or damaged.</summary>
        public PackedAsset? ReadFrom(FileSlice file) =>
            file.Read(Offset, Length) is { } bytes && Crc32.HashToUInt32(bytes) == Crc
                ? new PackedAsset(Kind, bytes)
                : null;
    }
}
