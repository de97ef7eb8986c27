/*
 * Spoils packages and patches at random and checks that reading, loading and patching either
 * refuse them or give sound results. Damage comes in two kinds: SpoilOne alters an entry before
 * Pack builds the container around it, and SpoilContainer alters the packed bytes. Trials.Run
 * calls each test's body many times with a Random of its own and fails when all trials name the
 * same outcome, so the returned words are part of the check.
 */
using System.Buffers.Binary;
using Grelvo.Assets;
using Grelvo.Platform.Packages;
using Grelvo.Tests.Assets;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

public sealed class PackageMutationTests(ITestOutputHelper output) : PackedContentTest
{
    private static readonly Entry[] sEntries =
    [
        new("lua/script", Utf8(string.Concat(Enumerable.Range(0, 60).Select(n => $"print({n})\n")))),
        new("mb/table", Utf8("id\tvalue\n1\t2\n"), IsStored: true),
        new("empty", []),
        new("art/picture", PackageTexture(4, 3), TextureEntry),
        new("game/thing", BundleOf("""{"/Child": {"position": [1, 2]}}"""), BundleEntry, IsStored: true),
    ];

    [Fact]
    public void ASpoiltPackageIsRefusedOrGivesOnlyWhatWasPacked()
    {
        Start();
        Trials.Run(output, share: 300, random =>
        {
            Entry[] entries = random.OneIn(3) ? SpoilOne(random, sEntries) : sEntries;
            // SpoilOne returns a new array, so this comparison by reference tells whether an entry
            // is already spoilt, and a trial gets one kind of damage, not both.
            byte[] package = entries == sEntries ? SpoilContainer(random, Pack(entries)) : Pack(entries);
            PkgBundleMgr.Free();
            string path = WriteUpdate("spoilt.dad3", package);
            PkgBundleMgr.Init();
            PkgBundleWorker.Init();

            object[] loaded = [.. sEntries.Select(entry => Load(entry.Name, atOnce: random.OneIn(2))).OfType<object>()];
            Array.ForEach(loaded, asset => (asset as RawAsset)?.Dispose());
            TakeLog(LogLevel.Error);
            using PackageReader? reader = PackageReader.Open(path);
            // Compared with the entries as packed, the spoilt one included, since altered content
            // that was packed is rightly read back.
            Assert.All(reader?.Entries.Select(reader.Read).OfType<byte[]>() ?? [],
                content => Assert.Contains(entries, entry => entry.Content.SequenceEqual(content)));
            return reader == null ? "refused" : loaded.Length < sEntries.Length ? "loaded in part" : "loaded";
        });
    }

    [Fact]
    public void ASpoiltPatchChangesNothingOrGivesASoundPackage()
    {
        // Against sEntries this lacks game/thing, holds another art/picture and has gone in
        // excess, so the patch must add, change and remove.
        byte[] older = Pack([.. sEntries[..3], new("gone", [1]), new("art/picture", [2])]);
        using PackageReader from = PackageReader.Open(WriteFile("from.dad3", older))!;
        using PackageReader to = PackageReader.Open(WriteFile("to.dad3", Pack(sEntries)))!;
        byte[] patch = PackagePatch.Create(from, to);
        using PackageReader changes = PackageReader.Open(WriteFile("sound.patch", patch))!;
        Entry[] entries = [.. changes.Entries.Select(e => new Entry(e.Name, changes.Read(e)!, e.Type, e.IsStored))];

        Trials.Run(output, share: 200, random =>
        {
            // Written afresh for each trial, as an applied patch changes it.
            string target = WriteFile("target.dad3", older);
            byte[] spoilt = random.OneIn(4) ? Pack(SpoilOne(random, entries)) : SpoilContainer(random, patch);
            if (!PackagePatch.Apply(target, WriteFile("spoilt.patch", spoilt)))
            {
                Assert.Equal(older, File.ReadAllBytes(target));
                return "refused";
            }

            using PackageReader result = PackageReader.Open(target)!;
            // Only readability is checked, as content spoilt before packing passes the checksums
            // and may be applied.
            Assert.All(result.Entries, entry => Assert.NotNull(result.Read(entry)));
            return "applied";
        });
    }

    private static byte[] Pack(Entry[] entries) => entries.Aggregate(
        new PackageWriter(),
        (writer, entry) => writer.Add(entry.Name, entry.Content, entry.Type, entry.IsStored)).ToArray();

    /// <summary>Damage that is done before packing, and so passes every checksum.</summary>
    private static Entry[] SpoilOne(Random random, Entry[] entries)
    {
        Entry victim = random.Pick(entries);
        // Content is altered for both 3 and 4, so in two of five draws. A picked name may
        // duplicate another entry's or be the victim's own.
        Entry spoilt = random.Next(5) switch
        {
            0 => victim with { Type = (byte)(random.Next(8) << 4 | random.Next(4)) },
            1 => victim with { IsStored = !victim.IsStored },
            2 => victim with { Name = random.Pick(entries).Name },
            _ => victim with { Content = random.MutateBytes(victim.Content) },
        };
        return [.. entries.Select(entry => entry == victim ? spoilt : entry)];
    }

    /// <summary>Takes the seal off, as an ordinary archive has none, and aims mostly at the directory.</summary>
    private static byte[] SpoilContainer(Random random, byte[] package)
    {
        byte[] unsealed = [.. package[..^(ZipFormat.SealSize + sizeof(ushort))], 0, 0];
        // With an empty comment, the end record closes with the directory's four-byte offset and
        // the two-byte comment length, so the offset starts six bytes from the end.
        int directory = BinaryPrimitives.ReadInt32LittleEndian(unsealed.AsSpan(^6));
        return random.MutateBytes(unsealed, from: random.OneIn(3) ? 0 : directory);
    }

    private object? Load(string name, bool atOnce)
    {
        if (atOnce)
            return PkgBundleMgr.Load<object>(name);

        // Frames are run until the request is done, and its data is taken before the release.
        Request request = PkgBundleMgr.LoadAsync(name);
        RunUntil(() => request.IsDone);
        object? loaded = request.data;
        request.Release();
        return loaded;
    }

    private sealed record Entry(string Name, byte[] Content, byte Type = 0, bool IsStored = false);
}
