using System.IO.Hashing;
using System.Text;
using static System.Buffers.Binary.BinaryPrimitives;

namespace Grelvo.Platform.Packages;

/// <summary>
/// An open package. Reads are safe from any thread; damage gives null or false, never an exception. An entry's check
/// sum is tested on its first read through this reader: the open handle keeps the same file, which a patch replaces by
/// a rename, so a repeat read meets the bytes that have already passed. A copy over the file in place does change
/// them, and its length or time with them, which drops every mark.
/// </summary>
public sealed class PackageReader : IDisposable
{
    private const int RecordSize = 46;

    private readonly FileSlice mFile;
    private readonly PackageEntry[] mEntries;

    /// <summary>By block number: whether that entry's bytes have passed their check once.</summary>
    private readonly bool[] mIsChecked;

    private readonly Lock mMarking = new();

    /// <summary>How the file looked when the marks were made.</summary>
    private FileSlice.Stamp mMarkedAs;

    private PackageReader(FileSlice file, PackageEntry[] entries)
    {
        mFile = file;
        mEntries = entries;
        mIsChecked = new bool[entries.Length];
    }

    public IReadOnlyList<PackageEntry> Entries => mEntries;

    /// <summary>Where the package begins in the file that holds it.</summary>
    public long BaseOffset => mFile.Start;

    /// <summary>Opens a package file, or one in an archive addressed as <see cref="AppArchive"/> describes.</summary>
    public static PackageReader? Open(string path)
    {
        FileSlice? file = AppArchive.OpenFile(path);
        if (file is null)
            return null;
        if (ReadDirectory(file) is { } entries)
            return new PackageReader(file, entries);
        file.Dispose();
        return null;
    }

    /// <summary>The first entry of that name, ignoring case.</summary>
    public PackageEntry? Find(string name) =>
        Entries.FirstOrDefault(entry => entry.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    public byte[]? Read(PackageEntry entry)
    {
        byte[] content = new byte[entry.Size];
        return TryRead(entry, content) ? content : null;
    }

    /// <summary>Unpacks and checks an entry; <paramref name="content"/> has exactly its size.</summary>
    public bool TryRead(PackageEntry entry, Span<byte> content)
    {
        int offset = DataOffset(entry);
        bool filled = entry.IsStored
            ? mFile.TryRead(offset, content)
            : mFile.Read(offset, entry.PackedSize) is { } packed && Deflation.TryUnpack(packed, content);
        if (!filled)
            return false;

        // An entry of another reader, or a copy, has no place here and is always checked. The file is looked at after
        // the read, so that a copy over it that the read may have met shows.
        bool isOwn = (uint)entry.Block < (uint)mEntries.Length && ReferenceEquals(mEntries[entry.Block], entry);
        if (!isOwn)
            return Crc32.HashToUInt32(content) == entry.Crc;
        FileSlice.Stamp seen = mFile.Look();
        if (IsMarked(entry.Block, seen))
            return true;
        if (Crc32.HashToUInt32(content) != entry.Crc)
            return false;
        lock (mMarking)
        {
            if (mMarkedAs == seen)
                mIsChecked[entry.Block] = true;
        }
        return true;
    }

    /// <summary>Where an entry's bytes lie, counted from the start of the package; -1 when they are missing.</summary>
    public int DataOffset(PackageEntry entry)
    {
        Span<byte> header = stackalloc byte[ZipFormat.LocalHeaderSize];
        if (!mFile.TryRead(entry.HeaderOffset, header) || ReadUInt32LittleEndian(header) != ZipFormat.LocalSignature)
            return -1;
        int offset = entry.HeaderOffset + header.Length
            + ReadUInt16LittleEndian(header[26..]) + ReadUInt16LittleEndian(header[28..]);
        return mFile.Holds(offset, entry.PackedSize) ? offset : -1;
    }

    public void Dispose() => mFile.Dispose();

    /// <summary>Whether the entry has passed while the file looked as it does now; a changed file drops every mark.</summary>
    private bool IsMarked(int block, FileSlice.Stamp seen)
    {
        lock (mMarking)
        {
            if (mMarkedAs == seen)
                return mIsChecked[block];
            Array.Clear(mIsChecked);
            mMarkedAs = seen;
            return false;
        }
    }

    private static PackageEntry[]? ReadDirectory(FileSlice file)
    {
        ReadOnlySpan<byte> end = FindEnd(file, ZipFormat.SealSize) ?? FindEnd(file, ushort.MaxValue);
        if (end.IsEmpty)
            return null;
        int count = ReadUInt16LittleEndian(end[10..]);
        byte[]? directory = file.Read(ReadInt32LittleEndian(end[16..]), ReadInt32LittleEndian(end[12..]));
        if (directory is null)
            return null;

        // An archive written by an ordinary tool has no seal, and is taken on the strength of its entries' checks.
        ReadOnlySpan<byte> comment = end[ZipFormat.EndSize..];
        if (comment.Length == ZipFormat.SealSize && !comment.SequenceEqual(ZipFormat.Seal(directory)))
            return null;

        var entries = new PackageEntry[count];
        ReadOnlySpan<byte> rest = directory;
        for (int i = 0; i < count; i++)
        {
            if (ReadRecord(ref rest) is not { } entry || !file.Holds(entry.HeaderOffset, entry.PackedSize))
                return null;
            entries[i] = entry with { Block = i };
        }
        return rest.IsEmpty ? entries : null;
    }

    /// <summary>The end record with its comment, which together must reach exactly to the end.</summary>
    private static byte[]? FindEnd(FileSlice file, int longestComment)
    {
        int size = (int)Math.Min(file.Length, ZipFormat.EndSize + longestComment);
        byte[] tail = file.Read(file.Length - size, size) ?? [];
        for (int start = tail.Length - ZipFormat.EndSize; start >= 0; start--)
        {
            ReadOnlySpan<byte> end = tail.AsSpan(start);
            if (ReadUInt32LittleEndian(end) == ZipFormat.EndSignature
                && ReadUInt16LittleEndian(end[20..]) == end.Length - ZipFormat.EndSize)
                return end.ToArray();
        }
        return null;
    }

    private static PackageEntry? ReadRecord(ref ReadOnlySpan<byte> rest)
    {
        ReadOnlySpan<byte> record = rest;
        if (record.Length < RecordSize || ReadUInt32LittleEndian(record) != ZipFormat.DirectorySignature)
            return null;
        int method = ReadUInt16LittleEndian(record[10..]);
        int packedSize = ReadInt32LittleEndian(record[20..]);
        int size = ReadInt32LittleEndian(record[24..]);
        int nameLength = ReadUInt16LittleEndian(record[28..]);
        int extraLength = ReadUInt16LittleEndian(record[30..]);
        int length = RecordSize + nameLength + extraLength + ReadUInt16LittleEndian(record[32..]);

        bool sizesAgree = method switch
        {
            ZipFormat.Stored => size == packedSize,
            ZipFormat.Deflated => Deflation.IsPlausible(packedSize, size),
            _ => false,
        };
        if (!sizesAgree || length > record.Length || nameLength > ZipFormat.MaxNameLength)
            return null;

        ReadOnlySpan<byte> name = record.Slice(RecordSize, nameLength);
        if (!System.Text.Unicode.Utf8.IsValid(name))
            return null;
        ReadOnlySpan<byte> extra = record.Slice(RecordSize + nameLength, extraLength);
        byte type = extra.Length > 4 && ReadUInt16LittleEndian(extra) == ZipFormat.TypeField ? extra[4] : (byte)0;

        rest = rest[length..];
        return new PackageEntry(Encoding.UTF8.GetString(name), type, method == ZipFormat.Stored, size)
        {
            PackedSize = packedSize,
            Crc = ReadUInt32LittleEndian(record[16..]),
            HeaderOffset = ReadInt32LittleEndian(record[42..]),
        };
    }
}
