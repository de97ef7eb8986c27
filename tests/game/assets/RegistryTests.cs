/*
 * Checks which container serves a name, what each kind of entry becomes when loaded, how failures
 * are reported and when loaded objects are let go. A test fills the writers of the fixture, puts
 * updates and loose files on disk, and only then calls Start, which builds the index from what is
 * there. Tests that need a read to fail later change a file after Start, when its package is
 * already open. Several tests read the log to tell one failure from another, so the order of loads
 * and log checks matters. The last test leaves the registry aside and works with Dad3Updater and
 * the static Dad3Reader directly.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.Assets;

public sealed class RegistryTests : PackedContentTest
{
    /// <summary>
    /// The order that the assertions pin down is: bundles before packages, within each kind updates
    /// before built-in ones, and among updates the file name that sorts first.
    /// </summary>
    [Fact]
    public void TheFirstContainerWinsANameAndBrokenOnesAreLeftOut()
    {
        AddAsset("a", """{"tag": "built-in bundle"}""");
        AddAsset("b", """{"tag": "built-in bundle"}""");
        MainPackage.Add("c", Utf8("built-in package")).Add("d", Utf8("built-in package"));
        WriteUpdate("1.bytes", [1, 2, 3]);
        // The capital A is deliberate: names are compared without regard to case, so this entry
        // has to win over the built-in "a".
        WriteUpdate("2.bytes", new BundleWriter().AddData("assets/data/A.json", """{"tag": "updated"}""")
            .AddText("Other/kept.txt", "whole").ToArray());
        // A bundle of this name is passed over without an error, which is why "e" must not exist
        // below.
        WriteUpdate("Game_Update.bytes", new BundleWriter().AddText("Assets/Data/e.txt", "").ToArray());
        WriteUpdate("1.dad3", MainPackage.ToArray()[..40]);
        WriteUpdate("2.dad3", new PackageWriter().Add("b", [1]).Add("c", Utf8("updated")).ToArray());
        WriteUpdate("3.dad3", new PackageWriter().Add("c", Utf8("sorted later")).ToArray());
        Start();

        // Neither ends where its own directory says, so neither is read to check its signature.
        Assert.Equal(["1.bytes", "1.dad3"], [.. TakeLog(LogLevel.Error).Select(line => Path.GetFileName(line))]);
        Assert.Equal("updated", PkgBundleMgr.Load<Template>("a")?.Root.Tag);
        // The update 2.dad3 has a "b" too, but the built-in bundle wins over it, because bundles
        // come before packages.
        Assert.Equal("built-in bundle", PkgBundleMgr.Load<Template>("B")?.Root.Tag);
        Assert.Equal("updated", PkgBundleMgr.LoadText("c"));
        Assert.Equal("built-in package", PkgBundleMgr.LoadText("d"));
        // An asset outside Assets/Data is asked for by its whole path with the extension, not by a
        // short name.
        Assert.Equal("whole", PkgBundleMgr.Load<TextAsset>("Other/kept.txt")?.Text);
        Assert.False(PkgBundleMgr.Exists("e"));
    }

    [Fact]
    public void AnUpdatedBundleReplacesTheBuiltInOneOfItsFileName()
    {
        AddAsset("old");
        WriteUpdate("main.bytes", new BundleWriter().AddData("Assets/Data/new.json", "{}").ToArray());
        Start();

        Assert.True(PkgBundleMgr.Exists("new"));
        // The updated bundle replaces the built-in one as a whole. The two are not merged, so a
        // name that only the built-in one has is gone.
        Assert.False(PkgBundleMgr.Exists("old"));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("changed")]
    public void ADamagedDownloadIsLeftOutWholeAndTheShippedCopyServes(string damage)
    {
        // The fixed seed gives the same noise in every run. Random bytes hardly compress, so both
        // containers stay large.
        byte[] noise = new byte[20_000];
        new Random(1).NextBytes(noise);
        AddAsset("a", """{"tag": "built-in"}""");
        MainPackage.Add("c", Utf8("built-in"));
        WriteUpdate("main.bytes", Damage.Spoilt(new BundleWriter().AddData("Assets/Data/a.json", """{"tag": "new"}""")
            .Add("Assets/Data/noise.bin", new PackedAsset(AssetKind.Text, noise)).ToArray(), damage));
        WriteUpdate("main.dad3", Damage.Spoilt(new PackageWriter().Add("c", Utf8("new")).Add("noise", noise)
            .ToArray(), damage));
        Start();

        // What is cut is refused before it is read whole, what is changed when it fails to open.
        string errors = string.Join('\n', TakeLog(LogLevel.Error));
        // The cut files give one line each, in the order bundle, then package. The changed ones
        // fail while opening and give longer reports, so (?s) lets the pattern run across line
        // breaks.
        Assert.Matches(damage == "cut"
            ? @"not used, as it does not end where its directory says : .*update/main\.bytes\n.*update/main\.dad3$"
            : @"(?s)^init assets error.*fail ab : .*update/main\.bytes.*fail dad3 : .*update/main\.dad3", errors);
        Assert.Equal("built-in", PkgBundleMgr.Load<Template>("a")?.Root.Tag);
        Assert.Equal("built-in", PkgBundleMgr.LoadText("c"));
        // The noise entry exists only in the downloads. Finding it would mean that part of a
        // damaged container had been used.
        Assert.False(PkgBundleMgr.Exists("noise"));
    }

    /// <summary>
    /// Four names fail in a download and fall back: "a" is not valid JSON, "b" is valid but names a
    /// missing sprite, and "c" and "d" lose their bytes on disk. One of each pair is loaded at once
    /// and the other by request.
    /// </summary>
    [Fact]
    public void AnEntryOfADownloadThatDoesNotLoadIsServedByTheShippedCopy()
    {
        AddAsset("a", """{"tag": "built-in"}""");
        AddAsset("b", """{"tag": "built-in"}""");
        MainPackage.Add("c", Utf8("built-in"), store: true).Add("d", Utf8("built-in"));
        WriteUpdate("main.bytes", new BundleWriter().AddData("Assets/Data/a.json", """{"tag": 1, "nonsense"}""")
            .AddData("Assets/Data/b.json", """{"SpriteRenderer": {"Sprite": "missing"}}""").ToArray());
        // Stored without compression, so that the text can be found in the file and cut.
        WriteUpdate("main.dad3", new PackageWriter().Add("c", Utf8("new, once whole"), store: true)
            .Add("d", Utf8("new, once whole"), store: true).ToArray());
        Start();
        string download = AssetBundleUri.m_dir_update + "main.dad3";
        // Its entries were checked whole at start, and a checked entry is not checked again while its package is
        // open, so what fails now is a read itself: the file is cut short under the open package.
        byte[] package = File.ReadAllBytes(download);
        // Cutting at the first "whole" leaves neither entry complete, since both texts contain
        // that word.
        File.WriteAllBytes(download, package[..package.AsSpan().IndexOf("whole"u8)]);

        Assert.Equal("built-in", PkgBundleMgr.Load<Template>("a")?.Root.Tag);
        Assert.Equal("built-in", PkgBundleMgr.LoadText("c"));
        Request b = PkgBundleMgr.LoadAsync("b"), d = PkgBundleMgr.LoadAsync("d");
        RunUntil(() => b.IsDone && d.IsDone);
        Assert.Equal("built-in", (b.asset as Template)?.Root.Tag);
        using (var file = (RawAsset)d.data!)
            Assert.Equal("built-in", file.source);
        // One report for each of the four names, telling which copy was used instead.
        Assert.Equal(4, TakeLog(LogLevel.Error).Count(line => line.Contains("the copy in")));
    }

    [Fact]
    public void ANameThatFallsBackKeepsWhatWasAskedOfItAndItsLoadsInFlight()
    {
        AddAsset("a", """{"tag": "built-in"}""");
        AddAsset("b", """{"tag": "built-in"}""");
        WriteUpdate("main.bytes", new BundleWriter().AddData("Assets/Data/a.json", """{"tag": 1, "nonsense"}""")
            .AddData("Assets/Data/b.json", """{"tag": 1, "nonsense"}""").ToArray());
        Start();

        Assert.Equal("built-in", (PkgBundleMgr.Cache("a") as Template)?.Root.Tag);
        // The mark was asked for on the entry of the download. It has to survive the change to the
        // shipped copy, or the asset would be freed by the next unload.
        Assert.True(PkgBundleMgr.GetAssetInfo("a").cacheState);

        // The load at once takes the name to the shipped copy while the other is on its way.
        Request b = PkgBundleMgr.LoadAsync("b");
        Assert.Equal("built-in", PkgBundleMgr.Load<Template>("b")?.Root.Tag);
        RunUntil(() => b.IsDone);
        Assert.Equal("built-in", (b.asset as Template)?.Root.Tag);
        // The pending request ends with the shipped copy. It must not be reported as failed just
        // because the entry it started on did not load.
        Assert.DoesNotContain(TakeLog(LogLevel.Error), line => line.Contains("Commit null"));
        b.Release();
    }

    [Fact]
    public void ALinkToAnAssetOfADownloadThatDoesNotLoadFindsTheShippedCopy()
    {
        AddPicture("pic");
        AddAsset("dot", PackedAsset.OfSprite("pic", new PixelRect(0, 0, 1, 1), 1, default, default));
        BuiltIn.AddData("Assets/Data/holder.json", """{"SpriteRenderer": {"Sprite": "dot"}}""");
        // This "dot" names a page that exists nowhere. The fallback is needed while a link inside
        // another asset is followed, not in a load by name. The shipped "dot" and its page "pic"
        // lie in a bundle that the update replaces, so that bundle must stay reachable.
        WriteUpdate("main.bytes", new BundleWriter()
            .Add("Assets/Data/dot.bin", PackedAsset.OfSprite("gone", new PixelRect(0, 0, 1, 1), 1, default, default))
            .ToArray());
        Start();

        Assert.Equal("pic", PkgBundleMgr.Load<Template>("holder")?.Root.Get<SpriteRenderer>()?.Sprite?.Texture.Name);
        AssertErrors("dot: its page gone is missing");
    }

    [Theory]
    [InlineData(".dad3")]
    [InlineData(".bytes")]
    public void AContainerBeyondWhatAnEntryCanNameIsRefused(string kind)
    {
        // The loop makes 257 containers, 000 to 256, of which only the first 256 can be used.
        // Three digits keep the order of the file names the same as that of the numbers.
        for (int i = 0; i <= 256; i++)
        {
            WriteUpdate($"{i:000}{kind}", kind == ".dad3"
                ? new PackageWriter().Add($"{i}", [1]).ToArray()
                : new BundleWriter().AddText($"Assets/Data/{i}.txt", "").ToArray());
        }
        Start();

        AssertError("256" + kind);
        Assert.Equal((true, false), (PkgBundleMgr.Exists("255"), PkgBundleMgr.Exists("256")));
    }

    [Fact]
    public void FoldersListTheirIndexedNamesInOrder()
    {
        // Chosen to catch mistakes in matching the folder: mb2/x only shares its first letters,
        // "mb" is an entry and not a folder, and MB/json/a differs in case and lies one level
        // deeper.
        foreach (string name in (string[])["mb/z", "mb2/x", "MB/json/a", "ma/x", "mb"])
            MainPackage.Add(name, []);
        BuiltIn.AddText("Assets/Data/mb/inner.txt", "");
        Start();
        // A built-in text can be loaded but is not indexed, so even after this load it must not
        // turn up in the listing.
        PkgBundleMgr.Load<TextAsset>("mb/inner");

        Assert.Equal(["MB/json/a", "mb/z"], PkgBundleMgr.GetFiles("mb"));
        Assert.Equal(PkgBundleMgr.GetFiles("mb"), PkgBundleMgr.GetFiles("mB/"));
        // An unknown folder gives the shared empty list and not null.
        Assert.Same(PkgBundleMgr.EmptyFiles, PkgBundleMgr.GetFiles("zz"));
    }

    [Fact]
    public void WithNothingIndexedFoldersListTheLooseFilesBesideTheProgram()
    {
        foreach (string file in (string[])["mb/a/deep.txt", "mb/z.txt", "mb/z.txt.meta", "other.txt"])
            WriteFile("Data/" + file, []);
        Start();

        // The extension is dropped and .meta files are left out. Unlike in the index, the files of
        // a folder come before those of its subfolders.
        Assert.Equal(["mb/z", "mb/a/deep"], PkgBundleMgr.GetFiles("mb"));
    }

    [Fact]
    public void EachKindOfPackageEntryBecomesItsObject()
    {
        MainPackage.Add("mb/json/index_list", Utf8("héllo")).Add("icon", PackageTexture(3, 2), TextureEntry)
            .Add("page", BundleOf("""{"tag": "inner"}"""), BundleEntry, store: true);
        Start();

        using RawAsset raw = PkgBundleMgr.Load<RawAsset>("mb/json/index_list")!;
        // The name is the last part of the path. The é takes two bytes in UTF-8, so five
        // characters make six bytes.
        Assert.Equal(("index_list", "héllo", 6, 5), (raw.name, raw.source, raw.byteCount, raw.charCount));
        Texture icon = PkgBundleMgr.ABLoadTexture("icon")!;
        Assert.True(icon is { Width: 3, Height: 2, Filter: TextureFilter.Point, Wrap: TextureWrap.Repeat });
        // The last column and row of the 3 by 2 picture.
        Assert.Equal(new Color(1, 0, 0), icon.GetPixel(2, 1));
        Assert.Equal("inner", PkgBundleMgr.Load<Template>("page")?.Root.Tag);
        // The bundle inside the package was opened only to load "page" and must be closed again by
        // now.
        Assert.Empty(PkgBundleMgr.mAssetBundlesLoaded);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("tiny", null)]
    [InlineData("cut", "LoadTexture error")]
    [InlineData("packed", "getRawFileInfo failed, name=packed")]
    [InlineData("junk", "AssetBundle.LoadFromFile failed, name=junk")]
    public void AFailedLoadIsReportedOnceAndStaysFailed(string name, string? cause)
    {
        // "tiny" is shorter than the 8 bytes that come before the pixels. "cut" would need 8 + 4 *
        // 4 * 3 = 56 bytes and has 20. "packed" is a bundle that was not stored, and "junk" is
        // stored but is no bundle.
        MainPackage.Add("tiny", [1, 2, 3], TextureEntry).Add("cut", PackageTexture(4, 4)[..20], TextureEntry)
            .Add("packed", new byte[500], BundleEntry).Add("junk", new byte[64], BundleEntry, store: true);
        Start();

        Assert.Null(PkgBundleMgr.Load<Asset>(name));
        AssertErrors(cause is null ? [$"Commit null {name}"] : [cause, $"Commit null {name}"]);
        Assert.Null(PkgBundleMgr.Load<Asset>(name));
        // The failure is remembered, so the request is done when it is returned, without a frame
        // or another read.
        Assert.True(PkgBundleMgr.LoadAsync(name) is { IsDone: true, data: null });
        Assert.False(PkgBundleMgr.MarkCache(name, true));
    }

    [Fact]
    public void ADamagedEntryIsNamedInTheLogHoweverItIsLoaded()
    {
        MainPackage.Add("torn", Utf8("once whole"), store: true);
        Start();
        byte[] archive = File.ReadAllBytes(AppArchive.Path);
        // Package and entry are both stored, so the text lies readable in the archive. Flipping
        // one bit keeps the length, so that only a check of the content can notice it.
        archive[archive.AsSpan().IndexOf("whole"u8)] ^= 1;
        File.WriteAllBytes(AppArchive.Path, archive);

        Assert.True(PkgBundleMgr.LoadText("torn") is null && PkgBundleMgr.LoadBytes("torn") is null);
        Request request = PkgBundleMgr.LoadAsync("torn");
        RunFrames();

        Assert.True(request is { IsDone: true, data: null });
        AssertErrors("damaged package entry : torn in ", AppArchive.FileName, "Commit null torn");
    }

    /// <summary>
    /// Only a file that an update brought counts against it: a damaged shipped entry or a replacement in res/ that does
    /// not read is logged as an error of the machine, and the shipped copy serves.
    /// </summary>
    [Theory]
    [InlineData("shipped entry", false)]
    [InlineData("shipped package", false)]
    [InlineData("replacement", false)]
    [InlineData("update entry", true)]
    [InlineData("update package", true)]
    public void AFileCountsAgainstTheUpdateOnlyWhereTheUpdateBroughtIt(string damaged, bool counts)
    {
        MainPackage.Add("torn", Utf8("once whole"), store: true);
        MainPackage.Add("kept", Utf8("shipped"));
        if (damaged == "update entry")
            WriteUpdate("u.dad3", new PackageWriter().Add("torn", Utf8("new whole"), store: true).ToArray());
        if (damaged == "update package")
            WriteUpdate("u.dad3", new PackageWriter().Add("kept", Utf8("new")).ToArray()[..^4]);
        // The file is made one byte larger than the limit by setting its length, without writing
        // the content.
        if (damaged == "replacement")
        {
            using FileStream huge = File.Create(WriteFile("res/kept.txt", []));
            huge.SetLength(PkgBundleMgr.LooseFileSizeLimit + 1);
        }
        // In this case the index lists a package that the archive does not hold.
        Start(damaged == "shipped package" ? "main.dad3\nmissing.dad3" : "main.dad3");
        // Every case damages "torn": in the update where that brought the entry, otherwise in the
        // shipped archive. Only the first has a second copy, so the others get null.
        string torn = damaged == "update entry" ? Path.Join(DataFolder, "update", "u.dad3") : AppArchive.Path;
        byte[] bytes = File.ReadAllBytes(torn);
        bytes[bytes.AsSpan().IndexOf("whole"u8)] ^= 1;
        File.WriteAllBytes(torn, bytes);

        Assert.Equal(damaged == "update entry" ? "once whole" : null, PkgBundleMgr.LoadText("torn"));
        Assert.Equal("shipped", Encoding.UTF8.GetString(PkgBundleMgr.ABLoadBytes("kept", ".txt")!));
        Assert.NotEmpty(TakeLog(LogLevel.Error));
        // The "is not null" binds tighter than ==, so this compares counts with whether a fault
        // was recorded. The fault itself is the message on failure.
        Assert.True(counts == FWDebugUtil.FirstFault is not null, FWDebugUtil.FirstFault);
    }

    [Fact]
    public void TheBuiltInContentIsIndexedThoughNoFolderCanBeMade()
    {
        MainPackage.Add("text", Utf8("words"));
        // A plain file of that name stands where the folder would be, so the folder cannot be
        // made.
        WriteFile("update", []);
        Start();

        Assert.Equal("words", PkgBundleMgr.LoadText("text"));
        Assert.Contains("update", Assert.Single(TakeLog(LogLevel.Warning)));
    }

    [Fact]
    public void ALiveObjectIsSharedUntilItIsDestroyedOrDisposed()
    {
        MainPackage.Add("icon", PackageTexture(1, 1), TextureEntry).Add("text", Utf8("words"));
        Start();

        Texture icon = PkgBundleMgr.Load<Texture>("icon")!;
        // Taken after the first load. Neither asking again in other letters nor asking for the
        // wrong type may cause another one.
        int loads = PkgBundleMgr.mLoadCount;
        Assert.Same(icon, PkgBundleMgr.Load<Texture>("ICON"));
        Assert.Null(PkgBundleMgr.Load<Template>("icon"));
        Assert.Equal(loads, PkgBundleMgr.mLoadCount);
        Assert.True(PkgBundleMgr.DestroyAsset("icon") && icon.IsDestroyed);
        Assert.True(PkgBundleMgr.Load<Texture>("icon").IsAlive());

        RawAsset first = PkgBundleMgr.Load<RawAsset>("text")!;
        // Disposing twice must do no more than disposing once. The load that follows has to read
        // anew and not return the disposed object.
        first.Dispose();
        first.Dispose();
        using RawAsset second = PkgBundleMgr.Load<RawAsset>("text")!;
        Assert.Equal("words", second.source);
    }

    [Fact]
    public void AnUnloadFreesWhatNobodyHoldsButNotWhatIsCached()
    {
        AddPicture("kept");
        AddPicture("loose");
        MainPackage.Add("forgotten", [1]);
        Start();
        LoadAndForget();

        PkgBundleMgr.UnloadUnusedAssets();
        RunUntil(() => !PkgBundleMgr.UnloadUnusedAssetsPosted);
        // The finalizers have to run before the registry looks at which objects are gone.
        // "forgotten" is never disposed, yet the fixture expects its buffer back.
        GC.WaitForPendingFinalizers();
        PkgBundleMgr.ValidateAssetInfos();
        Assert.NotNull(PkgBundleMgr.GetAsset("kept"));
        Assert.Null(PkgBundleMgr.GetAsset("loose"));

        // Kept out of line so that no local or register of the test still refers to "loose", which
        // would keep it alive through the unload.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static void LoadAndForget()
        {
            PkgBundleMgr.Cache("kept");
            PkgBundleMgr.Cache("loose");
            PkgBundleMgr.MarkCache("loose", false);
            PkgBundleMgr.Load<RawAsset>("forgotten");
        }
    }

    [Fact]
    public void TextsAndBytesComeFromRawEntriesAndBuiltInTextsOnly()
    {
        MainPackage.Add("empty", []).Add("icon", PackageTexture(1, 1), TextureEntry);
        MainBundle.AddText("Assets/Data/bundled.txt", "hidden");
        BuiltIn.AddText("Assets/Data/inner.txt", "built in").AddTexture("Assets/Data/dot.png", 1, 1, [0, 0, 0, 0]);
        Start();

        // An empty entry gives an empty array, which callers can tell from the null of a failed
        // load.
        Assert.Same(RawData.BytesEmpty, PkgBundleMgr.LoadBytes("empty"));
        Assert.Equal(Utf8("built in"), PkgBundleMgr.LoadBytes("inner"));
        // Exists speaks only for indexed names, so it says no to a built-in text that loads all
        // the same.
        Assert.False(PkgBundleMgr.Exists("inner"));
        foreach (string name in (string[])["icon", "bundled", "dot", "missing"])
            Assert.True(PkgBundleMgr.LoadText(name) is null && PkgBundleMgr.LoadRaw(name) is { valid: false }, name);

        // Load may turn a built-in text into a RawAsset, but not a texture, which counts as a
        // failed load.
        Assert.Equal("built in", PkgBundleMgr.Load<RawAsset>("inner")?.source);
        Assert.Null(PkgBundleMgr.Load<RawAsset>("dot"));
        AssertErrors("convert Texture to RawAsset", "Commit null dot");
    }

    [Fact]
    public void ReplacementFilesOverrideTheLoadsThatLookForThem()
    {
        MainPackage.Add("cfg/x", Utf8("packed"));
        // The mark at the start is dropped by ABLoadText and ABLoadBytes, whereas ABLoadRaw keeps
        // it in the text, as the UTF-16 file shows.
        WriteFile("res/cfg/x.json", Utf8("\uFEFFloose"));
        WriteFile("res/wide.txt", Encoding.Unicode.GetBytes("\uFEFFwïde"));
        Start();

        Assert.Equal("loose", PkgBundleMgr.ABLoadText("cfg/x", ".json"));
        Assert.Equal(Utf8("loose"), PkgBundleMgr.ABLoadBytes("cfg/x", ".json"));
        Assert.Equal("\uFEFFwïde", PkgBundleMgr.ABLoadRaw("wide", ".txt").Text);
        // The extension is part of the search: there is no cfg/x.txt in res/, so the packed entry
        // serves. LoadText never looks there, whatever the file.
        Assert.Equal("packed", PkgBundleMgr.ABLoadText("cfg/x", ".txt"));
        Assert.Equal("packed", PkgBundleMgr.LoadText("cfg/x"));
        Assert.True(PkgBundleMgr.GetFileTime("cfg/x", ".json") > PkgBundleMgr.GetFileTime("cfg/x", ".txt"));
    }

    [Theory]
    [InlineData("a\r\n\rb\n\né", "a|b|é")]
    [InlineData("\n", "")]
    [InlineData("", "")]
    public void LinesAreSplitWithoutTheEmptyOnes(string text, string lines)
    {
        int blocks = NativeMemory.InfoOf(NativeMemoryType.AssetBundle).count;
        Assert.Equal(lines, string.Join('|', PkgBundleMgr.ABLoadLines(Utf8(text))));
        // Counted after Join has gone through all the lines, so the native memory used for
        // splitting must have been freed by then.
        Assert.Equal(blocks, NativeMemory.InfoOf(NativeMemoryType.AssetBundle).count);
    }

    [Fact]
    public void ValuesAreForgottenAfterLongDisuse()
    {
        Start();
        Asset used = new Material(), unused = new Material();
        PkgBundleMgr.GetValueCache(used).data = PkgBundleMgr.GetValueCache(unused).data = "kept";
        // Asking for a value renews it. "used" is asked for again after 4999 frames, and one more
        // frame makes 5000 for "unused", which is then forgotten.
        RunFrames(4999);
        PkgBundleMgr.GetValueCache(used);
        RunFrames();

        Assert.Equal("kept", PkgBundleMgr.GetValueCache(used).data);
        Assert.Null(PkgBundleMgr.GetValueCache(unused).data);
    }

    [Fact]
    public void APatchIsAppliedOrReportedAndTheStandAloneReaderSeesIt()
    {
        string older = WriteUpdate("p.dad3", new PackageWriter().Add("dir/a", Utf8("old")).ToArray());
        string newer = WriteFile("new.dad3", new PackageWriter().Add("dir/a", Utf8("newer"), store: true).ToArray());
        string patch;
        // Both readers are closed at the end of this block, before the updater opens the older
        // package to write to it.
        using (PackageReader from = PackageReader.Open(older)!, to = PackageReader.Open(newer)!)
            patch = WriteFile("patch", PackagePatch.Create(from, to));

        Assert.Equal("can't open package: none", Assert.Throws<IOException>(() => new Dad3Updater("none")).Message);
        using (var updater = new Dad3Updater(older))
        {
            // A patch that is refused must leave the package fit for the good one that follows.
            Assert.False(updater.applyPatch(WriteFile("junk", [1, 2])));
            Assert.True(updater.applyPatch(patch));
        }

        Dad3Reader.initPkgSystem();
        WriteUpdate("p.dad3", File.ReadAllBytes(older)); // Signed as it is now.
        Assert.True(Dad3Reader.openPkg("p.dad3") && !Dad3Reader.openPkg("none.dad3"));
        Dad3Reader.Dad3File file = Dad3Reader.openFile("DIR/A")!;
        byte[] part = new byte[3];
        Assert.Equal(Utf8("newer"), file.getFile());
        // Reading starts at byte 2 of "newer", so the three bytes are "wer".
        Assert.Equal((3, "wer"), (file.readBuffer(2, part), Encoding.UTF8.GetString(part)));
        // The buffer sets the limit and not the 99 asked for, so three bytes are copied.
        Assert.Equal((3, "new"), (file.getFile(part, 99), Encoding.UTF8.GetString(part)));
        Assert.True(file.getFileInfo(out int offset, out string? path));
        // The entry was stored, so its content can be read from the file directly at the offset
        // given.
        Assert.Equal(Utf8("newer"), File.ReadAllBytes(path!)[offset..][..file.getSize()]);
        Assert.Equal(["a"], Dad3Reader.Package.open(older)!.listFile("dir")!);
        // The reader is static and would keep its packages open beyond this test, while the
        // fixture expects no open file at the end.
        Dad3Reader.clear();
    }
}
