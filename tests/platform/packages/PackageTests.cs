/*
 * Checks the package format from three sides: through managed readers and writers, through the
 * unmanaged functions that XpqNative.getPkgFunction hands out by number, and through the ordinary
 * unzip tool. The tests build packages in memory with PackageWriter, put them on disk with Save,
 * and read them back by handle or by PackageReader. The native helpers follow one order: Open
 * gives a handle, Content or a direct call reads through it, Take copies and gives back the
 * buffer, and ReleaseAll ends the handles. The damage tests share one rule: a refusal is a good
 * answer, wrong content is not.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.Packages;

public sealed unsafe class PackageTests : EngineTest
{
    private static readonly (string Name, string Text)[] Older =
        [("lua/a", "alpha alpha alpha alpha"), ("lua/deep/b", "beta"), ("lua/é", ""), ("mb/gone", "old")];

    /// <summary>
    /// Against Older this covers each kind of change: lua/a is the same, lua/deep/b differs in the
    /// case of its name only, lua/é goes from empty to filled, mb/gone is missing and mb/new is
    /// added.
    /// </summary>
    private static readonly (string Name, string Text)[] Newer =
        [("lua/a", "alpha alpha alpha alpha"), ("LUA/deep/b", "beta"), ("lua/é", "changed"), ("mb/new", "new")];

    [Fact]
    public void OrdinaryToolsReadOurPackagesAndWeReadTheirs()
    {
        string ours = Save("ours.dad3", Pack(Older));
        Assert.Contains("lua/deep/b", Unzip("-l", ours));
        Assert.Contains("No errors", Unzip("-t", ours));

        string theirs = Path.Combine(DataFolder, "theirs.dad3");
        using (ZipArchive zip = ZipFile.Open(theirs, ZipArchiveMode.Create))
        {
            // A zip's comment stands at its very end, so the reader must find the directory behind
            // a comment of unexpected length.
            zip.Comment = "a comment that is longer than our seal";
            // Declared inside the block, the writer is disposed before the archive, so the entry
            // is complete when the archive writes its directory.
            using var writer = new StreamWriter(zip.CreateEntry("x/y").Open());
            writer.Write("hello");
        }
        using PackageReader package = PackageReader.Open(theirs)!;
        // The entry was made as x/y, so finding X/Y also shows that lookup ignores case.
        Assert.Equal("hello"u8.ToArray(), package.Read(package.Find("X/Y")!));
    }

    [Fact]
    public void ThreeThreadsShareOneHandle()
    {
        var random = new Random(1);
        // Content i has i * 997 bytes, from none for the first to 38883 for the last. With three
        // byte values only, it packs well.
        byte[][] contents = [.. Enumerable.Range(0, 40).Select(i => random.GetItems<byte>([1, 2, 3], i * 997))];
        var writer = new PackageWriter();
        // Two digits keep the order of names equal to the order of numbers, so block i holds
        // contents[i]. Every third entry is stored, the others are left to be packed.
        foreach ((int i, byte[] content) in contents.Index())
            writer.Add($"{i:00}", content, store: i % 3 == 0);
        nint handle = Open(1, Save("many.dad3", writer.ToArray()), out _);

        int wrong = 0;
        Thread[] threads = [.. Enumerable.Range(0, 3).Select(seed => new Thread(() =>
        {
            foreach (int block in new Random(seed).GetItems([.. Enumerable.Range(0, contents.Length)], 600))
            {
                // A failed read gives null, which is not true either, so it counts as wrong just
                // as different bytes do.
                if (Content(handle, block)?.SequenceEqual(contents[block]) != true)
                    Interlocked.Increment(ref wrong);
            }
        }))];
        Array.ForEach(threads, thread => thread.Start());
        Array.ForEach(threads, thread => thread.Join());
        // The handle serves all the threads, so it may be released only after each has been
        // joined.
        ReleaseAll();
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void APackageInsideTheArchiveIsServedInPlace()
    {
        byte[] inner = new PackageWriter().Add("d/bundle", [7, 8, 9], type: 0x51, store: true)
            .Add("d/sub/deep", []).Add("d/text", "0123456789"u8.ToArray()).ToArray();
        // The same inner package goes in twice. Only the stored copy lies in the archive as plain
        // bytes that can be read where they are; the one left to be packed must be refused with
        // handle 0.
        byte[] archive = new PackageWriter().Add("assets/in.dad3", inner, store: true)
            .Add("assets/packed.dad3", inner).ToArray();
        // Function 0 takes the archive's path; function 2 below then opens packages by their names
        // within it.
        fixed (byte* path = Encoding.UTF8.GetBytes(Save("base.apk", archive) + '\0'))
            ((delegate* unmanaged[Cdecl]<byte*, void>)XpqNative.getPkgFunction(0))(path);
        Assert.Equal(0, Open(2, "packed.dad3", out _));
        nint handle = Open(2, "in.dad3", out int baseOffset);

        var rawOffset = (delegate* unmanaged[Cdecl]<nint, int, int>)XpqNative.getPkgFunction(10);
        // baseOffset places the inner package in the archive and the raw offset places the entry
        // in the package, so their sum is a place in the archive itself.
        Assert.Equal([7, 8, 9], archive.AsSpan(baseOffset + rawOffset(handle, 0), 3).ToArray());
        // d/text was not added as stored, so there is no plain copy of it to point to.
        Assert.True(rawOffset(handle, 2) <= 0);

        byte* list = ((delegate* unmanaged[Cdecl]<nint, byte*>)XpqNative.getPkgFunction(5))(handle);
        // The 19 bytes are two groups of four, the type 0x51 given above, the name's length 8, the
        // 8 bytes of d/bundle, and the first byte of what follows.
        Assert.Equal([3, 0, 0, 0, 0, 0, 0, 0, 0x51, 8, .. "d/bundle"u8, 1], Take(list, 19));

        var listFolder = (delegate* unmanaged[Cdecl]<nint, byte*, byte**, int>)XpqNative.getPkgFunction(4);
        fixed (byte* folder = "D\0"u8)
        {
            int length = listFolder(handle, folder, &list);
            // Only direct children are listed, so d/sub/deep adds nothing. The names are parted by
            // a zero byte with none at the end: 6 + 1 + 4 gives a length of 11.
            Assert.Equal("bundle\0text"u8.ToArray(), Take(list, length));
        }

        var readPart = (delegate* unmanaged[Cdecl]<nint, int, int, byte*, int, int>)XpqNative.getPkgFunction(8);
        byte* part = stackalloc byte[8];
        // The content has 10 bytes, so 8 asked for from position 7 come back as 3. A start beyond
        // the end, such as 11, gives 0 and no error.
        Assert.Equal("789", Encoding.UTF8.GetString(part, readPart(handle, 2, 7, part, 8)));
        Assert.Equal(0, readPart(handle, 2, 11, part, 8));

        // An empty entry gives an empty array, while an index past the last of the three entries
        // gives null.
        Assert.Equal([], Content(handle, 1)!);
        Assert.Null(Content(handle, 3));
        ReleaseAll();
        // The old number must be refused after the release, not lead to freed memory.
        Assert.Null(Content(handle, 0));
    }

    [Fact]
    public void DamageNeverYieldsWrongContent()
    {
        byte[] good = Pack(Older);
        Assert.All(Damage.Truncations(good), bytes => Assert.Null(PackageReader.Open(Save("bad.dad3", bytes))));
        Assert.All(Damage.BitFlips(good), bytes =>
        {
            using PackageReader? package = PackageReader.Open(Save("bad.dad3", bytes));
            // Refusing the whole package is a valid answer to a flipped bit; one that does open
            // must still show every name unharmed.
            if (package is null)
                return;
            Assert.Equal(Older.Select(entry => entry.Name), package.Entries.Select(entry => entry.Name));
            // An entry is checked on its first read only: a damaged one must fail every time, a sound one never.
            foreach ((PackageEntry entry, (_, string text)) in package.Entries.Zip(Older))
            {
                byte[]? first = package.Read(entry);
                Assert.True(first is null || Encoding.UTF8.GetString(first) == text);
                Assert.Equal(first, package.Read(entry));
            }
        });
    }

    /// <summary>
    /// A copy over the file, as a tool or another program makes it, changes the bytes under an open package, and its
    /// time: an entry read once already must then be tested again, not trusted.
    /// </summary>
    [Fact]
    public void BytesChangedUnderAnOpenPackageAreTestedOnEveryRead()
    {
        // One entry of each kind, since stored and packed content are read in different ways.
        byte[] good = new PackageWriter().Add("lua/stored", "stored stored"u8.ToArray(), store: true)
            .Add("lua/packed", "packed packed packed packed"u8.ToArray()).ToArray();
        string path = Save("open.dad3", good);
        using PackageReader package = PackageReader.Open(path)!;
        (PackageEntry Entry, string Text)[] entries =
        [
            (package.Find("lua/stored")!, "stored stored"),
            (package.Find("lua/packed")!, "packed packed packed packed"),
        ];
        // Each copy is made a second after the last, as copies by hand or by a tool are; the file system's clock
        // would otherwise give copies within one of its ticks the same time.
        DateTime copied = File.GetLastWriteTimeUtc(path);
        void CopyOver(byte[] bytes)
        {
            // This writes into the same file, so the open package sees the new bytes. The time is
            // set afterwards because the write itself changes it.
            File.WriteAllBytes(path, bytes);
            File.SetLastWriteTimeUtc(path, copied = copied.AddSeconds(1));
        }

        Assert.All(Damage.BitFlips(good), bytes =>
        {
            // Every round starts from good bytes and a successful read, so the damage that follows
            // meets entries that have already passed their check.
            CopyOver(good);
            foreach ((PackageEntry entry, string text) in entries)
                Assert.Equal(text, Encoding.UTF8.GetString(package.Read(entry)!));
            CopyOver(bytes);
            foreach ((PackageEntry entry, string text) in entries)
                Assert.True(package.Read(entry) is not { } content || Encoding.UTF8.GetString(content) == text);
        });
    }

    [Fact]
    public void APatchGivesTheNewPackageByteForByteOrLeavesTheOldOne()
    {
        // The newer package is packed in reverse, yet Patch compares the result with Pack(Newer),
        // so the order of adding must leave no trace.
        byte[] older = Pack(Older), newer = Pack([.. Newer.Reverse()]);
        using PackageReader from = PackageReader.Open(Save("from.dad3", older))!;
        using PackageReader to = PackageReader.Open(Save("to.dad3", newer))!;
        byte[] patch = PackagePatch.Create(from, to);
        // A patch can be opened as a package itself, and it leaves out what did not change.
        using (PackageReader changes = PackageReader.Open(Save("changes", patch))!)
            Assert.Null(changes.Find("lua/a"));

        Assert.True(Patch(older, patch));
        // Applying a patch to a package that is already new succeeds and changes nothing. A plain
        // package in place of a patch is refused.
        Assert.True(Patch(newer, patch));
        Assert.False(Patch(older, newer));
        Assert.All(Damage.Truncations(patch), bad => Assert.False(Patch(older, bad)));
        // Some bits, such as those of the time, mean nothing.
        Assert.All(Damage.BitFlips(patch), bad => Patch(older, bad));

        // Checks the file after either outcome: the new package if the patch was applied, the
        // untouched bytes if not. Callers that ignore the result, as for flipped bits, still get
        // this check.
        bool Patch(byte[] package, byte[] with)
        {
            string path = Save("target.dad3", package);
            bool isApplied = PackagePatch.Apply(path, Save("target.patch", with));
            Assert.Equal(isApplied ? Pack(Newer) : package, File.ReadAllBytes(path));
            return isApplied;
        }
    }

    private static byte[] Pack((string Name, string Text)[] entries) => entries
        .Aggregate(new PackageWriter(), (writer, entry) => writer.Add(entry.Name, Encoding.UTF8.GetBytes(entry.Text)))
        .ToArray();

    private static string Unzip(string option, string path)
    {
        var start = new ProcessStartInfo("unzip", [option, path]) { RedirectStandardOutput = true };
        using Process unzip = Process.Start(start)!;
        return unzip.StandardOutput.ReadToEnd();
    }

    /// <summary>
    /// Serves functions 1 and 2, which share a signature: the first gets a path on disk, the second
    /// a name inside the archive. The native side reads up to a zero byte, hence the one added. A
    /// result of 0 means that nothing was opened.
    /// </summary>
    private static nint Open(int function, string path, out int baseOffset)
    {
        fixed (byte* text = Encoding.UTF8.GetBytes(path + '\0'))
        fixed (int* offset = &baseOffset)
            return ((delegate* unmanaged[Cdecl]<byte*, int*, nint>)XpqNative.getPkgFunction(function))(text, offset);
    }

    /// <summary>
    /// A negative size means failure and gives null, without touching the buffer. A size of 0 is a
    /// valid empty entry.
    /// </summary>
    private static byte[]? Content(nint handle, int block)
    {
        byte* buffer;
        var getContent = (delegate* unmanaged[Cdecl]<nint, int, byte**, int>)XpqNative.getPkgFunction(6);
        int size = getContent(handle, block, &buffer);
        return size < 0 ? null : Take(buffer, size);
    }

    /// <summary>
    /// Takes over a buffer that the native side allocated: the bytes are copied first, then
    /// function 11 gets the buffer back, so the pointer must not be used after this call.
    /// </summary>
    private static byte[] Take(byte* buffer, int size)
    {
        byte[] content = new Span<byte>(buffer, size).ToArray();
        ((delegate* unmanaged[Cdecl]<byte*, void>)XpqNative.getPkgFunction(11))(buffer);
        return content;
    }

    private static void ReleaseAll() => ((delegate* unmanaged[Cdecl]<void>)XpqNative.getPkgFunction(12))();

    /// <summary>
    /// A name used again overwrites the earlier file, which the damage tests rely on to keep to one
    /// file.
    /// </summary>
    private string Save(string name, byte[] bytes)
    {
        string path = Path.Combine(DataFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
