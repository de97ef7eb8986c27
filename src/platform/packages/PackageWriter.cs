/*
 * Collects entries in memory and builds the archive in one go. Add checks, checksums and packs an
 * entry; ToArray sorts them and, in one pass, writes local headers with content to one stream and
 * directory records to another. The directory then goes behind the content, followed by an end
 * record whose comment carries the directory's checksum.
 */
using System.IO.Hashing;
using System.Text;

namespace Grelvo.Platform.Packages;

/// <summary>Writes a package: a ZIP whose bytes depend on its entries alone, not on their order or the time.</summary>
public sealed class PackageWriter
{
    private const ushort ZipVersion = 20;
    private const ushort MadeOnUnix = 3 << 8 | ZipVersion;
    /// <summary>
    /// The Unix mode sits in the upper 16 bits: a regular file with 0644, so 0x81A40000. MadeOnUnix
    /// tells unpackers to read it that way.
    /// </summary>
    private const uint ReadableFile = 0b1000_000_110_100_100u << 16;
    private const ushort Utf8Names = 1 << 11;
    /// <summary>
    /// A DOS date is the years since 1980 times 512, plus the month times 32, plus the day: 0 + 32
    /// + 1 = 33.
    /// </summary>
    private const ushort FirstOfJanuary1980 = 1 << 5 | 1;
    /// <summary>
    /// Two bytes of id, two of length and one of type, just as WriteRecord ends.
    /// </summary>
    private const ushort TypeFieldSize = 5;

    private readonly List<Item> mItems = [];

    /// <param name="type">The file kind in the low four bits, the load kind in the high four.</param>
    /// <param name="store">Keeps the entry unpacked, as bundles and inner packages must be.</param>
    public PackageWriter Add(string name, byte[] content, byte type = 0, bool store = false)
    {
        if (Encoding.UTF8.GetByteCount(name) > ZipFormat.MaxNameLength)
            throw new ArgumentException($"The name is longer than {ZipFormat.MaxNameLength} bytes: {name}");
        if (mItems.Count == ushort.MaxValue)
            throw new InvalidOperationException($"A package holds at most {ushort.MaxValue} entries.");

        // Even an empty deflate stream takes up bytes, so empty content is stored whatever the
        // caller asked.
        store |= content.Length == 0;
        // Stored content stays the caller's own array: changing it before ToArray would leave the
        // checksum wrong.
        byte[] packed = store ? content : Deflation.Pack(content);
        mItems.Add(new Item(name, type, store, content.Length, Crc32.HashToUInt32(content), packed));
        return this;
    }

    public byte[] ToArray()
    {
        var file = new MemoryStream();
        var directory = new MemoryStream();
        var fileWriter = new BinaryWriter(file);
        var directoryWriter = new BinaryWriter(directory);
        foreach (Item item in mItems.OrderBy(item => item.Name, StringComparer.OrdinalIgnoreCase))
        {
            // The record goes first, while the position is still where the entry will start. A
            // stored entry with a 5-byte name and 10 bytes of content puts the next one 30 + 5 +
            // 10 = 45 bytes further on.
            WriteRecord(directoryWriter, item, (int)file.Position);
            WriteEntry(fileWriter, item);
        }
        WriteDirectory(fileWriter, directory.ToArray());
        return file.ToArray();
    }

    private static void WriteEntry(BinaryWriter writer, Item item)
    {
        writer.Write(ZipFormat.LocalSignature);
        WriteDescription(writer, item, extraLength: 0);
        writer.Write(Encoding.UTF8.GetBytes(item.Name));
        writer.Write(item.Packed);
    }

    private static void WriteRecord(BinaryWriter writer, Item item, int offset)
    {
        writer.Write(ZipFormat.DirectorySignature);
        writer.Write(MadeOnUnix);
        WriteDescription(writer, item, TypeFieldSize);
        writer.Write(new byte[6]); // No comment, disk number or text flag.
        writer.Write(ReadableFile);
        writer.Write(offset);
        writer.Write(Encoding.UTF8.GetBytes(item.Name));
        writer.Write(ZipFormat.TypeField);
        writer.Write((ushort)sizeof(byte));
        writer.Write(item.Type);
    }

    /// <summary>The fields that a local header and a directory record have in common.</summary>
    private static void WriteDescription(BinaryWriter writer, Item item, ushort extraLength)
    {
        writer.Write(ZipVersion);
        writer.Write(Utf8Names);
        writer.Write(item.IsStored ? ZipFormat.Stored : ZipFormat.Deflated);
        writer.Write((ushort)0); // Midnight.
        writer.Write(FirstOfJanuary1980);
        writer.Write(item.Crc);
        writer.Write(item.Packed.Length);
        writer.Write(item.Size);
        writer.Write((ushort)Encoding.UTF8.GetByteCount(item.Name));
        writer.Write(extraLength);
    }

    private void WriteDirectory(BinaryWriter writer, byte[] directory)
    {
        int offset = (int)writer.BaseStream.Position;
        writer.Write(directory);
        writer.Write(ZipFormat.EndSignature);
        // The argument's type sets the width: this int fills both two-byte disk numbers.
        writer.Write(0); // One disk.
        writer.Write((ushort)mItems.Count);
        writer.Write((ushort)mItems.Count);
        writer.Write(directory.Length);
        writer.Write(offset);
        writer.Write((ushort)ZipFormat.SealSize);
        writer.Write(ZipFormat.Seal(directory));
    }

    private sealed record Item(string Name, byte Type, bool IsStored, int Size, uint Crc, byte[] Packed);
}
