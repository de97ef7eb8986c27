/*
 * Runs the localization against packed and loose content that each test writes itself. A test adds
 * its files first, then calls Start and Init, and then looks up ids of the form file.key, since
 * what Init finds depends on what is already there. The tests cover the layering of a zone over
 * English, damaged files, a change of zone, merged text arrays and the weighted making of names.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.Assets;

public class LocalizationTests : PackedContentTest
{
    /// <summary>
    /// An id is split at its first dot: ui.a.b is key a.b of file ui, where the later of two equal
    /// keys wins. A key without a text gives back its id, as an unknown one does, and an empty id
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("ui.first", "一")]
    [InlineData("ui.b", "English\nonly")]
    [InlineData("ui.a.b", "later")]
    [InlineData("ui.bare", "ui.bare")]
    [InlineData("ui.unknown", "ui.unknown")]
    [InlineData("ui.", "ui.")]
    [InlineData(".b", ".b")]
    [InlineData("word", "word")]
    [InlineData("", null)]
    public void TheZoneLiesOverEnglishKeyByKey(string id, string? text)
    {
        // The space and the line break around the zone name must be trimmed, or the Japanese text
        // for ui.first would not be found.
        Add("l10n-config", " ja_jp\n");
        Add("en_us/text/ui", "first\tone\nb\tEnglish\\nonly\tnote\na.b\tearlier\n\tkeyless\nbare\na.b\tlater");
        // The byte order mark must not become part of the first key.
        Add("ja_jp/text/ui", "\uFEFFfirst\t一");
        Start();
        // Before Init a lookup gives null, not the id.
        Assert.Null(MBLocalization.Find(id));
        MBLocalization.Init();
        Assert.Equal(text, MBLocalization.Find(id));
    }

    [Fact]
    public void AFileThatCannotBeReadIsReportedOnce()
    {
        // 0xE9 opens a three-byte sequence in UTF-8, but the c after it cannot continue one.
        MainPackage.Add("l10n-stable/en_us/text/latin", [.. "a\t"u8, 0xE9, .. "cart"u8]);
        Start();
        MBLocalization.Init();
        // The ids alternate between the missing and the damaged file, so that the second round
        // would show a repeated report.
        foreach (string id in new[] { "gone.a", "latin.a", "gone.b", "latin.b" })
            Assert.Equal(id, MBLocalization.Find(id));
        AssertErrors("failed load gui text file l10n-stable/en_us/text/gone", "not valid UTF-8", "text/latin");
    }

    /// <summary>
    /// A text file that does not read counts against an update where the update brought it, or where nothing ships the
    /// name asked for; a shipped one that does not read is an error of the machine.
    /// </summary>
    [Theory]
    [InlineData("shipped", false)]
    [InlineData("update", true)]
    [InlineData("unshipped", true)]
    public void ATextFileCountsAgainstTheUpdateOnlyWhereTheUpdateBroughtIt(string damaged, bool counts)
    {
        byte[] latin = [.. "a\t"u8, 0xE9, .. "cart"u8];
        MainPackage.Add("l10n-stable/en_us/text/ui", damaged == "shipped" ? latin : Utf8("a\twhole"));
        if (damaged == "update")
            WriteUpdate("u.dad3", new PackageWriter().Add("l10n-stable/en_us/text/ui", latin).ToArray());
        Start();
        MBLocalization.Init();

        // In the unshipped case ui reads well and the lookup goes to a file that is nowhere, so
        // the id comes back in each of the three cases.
        Assert.Equal(damaged == "unshipped" ? "other.a" : "ui.a", MBLocalization.Find(damaged == "unshipped" ? "other.a" : "ui.a"));
        Assert.NotEmpty(TakeLog(LogLevel.Error));
        // The is test binds tighter than ==, so this compares counts with whether a fault was
        // recorded; the second argument is the message on failure.
        Assert.True(counts == FWDebugUtil.FirstFault is not null, FWDebugUtil.FirstFault);
    }

    [Fact]
    public void ASwitchOfZoneChangesTextsAndAssets()
    {
        WriteFile("cfg/l10n.db", Utf8("zh_tw"));
        Add("en_us/text/ui", "a\tEnglish");
        Add("zh_tw/text/ui", "a\t繁");
        foreach (string asset in new[] { "zh_cn/file/png/logo.v2", "zh_cn/file/Assets/x.mat", "en_us/file/png/logo" })
            Add(asset, "");
        Start();
        MBLocalization.Init();

        // The zone name is matched without regard to case.
        MBLocalization.GetInstance()!.RetryLoad("ZH_TW");
        Assert.Equal(("繁", true), (MBLocalization.Find("ui.a"), MBLocalization.GetIsL10n("zh_tw")));
        // Texts come from zh_tw but assets from zh_cn. The request needs neither the case nor the
        // ending of the stored name.
        Assert.Equal("l10n-stable/zh_cn/file/png/logo.v2", MBLocalization.MakeLangAssetUri("PNG/logo"));
        Assert.Equal("l10n-stable/zh_cn/file/Assets/x.mat", MBLocalization.MakeLangAssetUri("Assets/x.mat"));

        // Nothing exists for fr_fr, so English serves; an asset that English lacks too keeps the
        // path it was asked by.
        MBLocalization.GetInstance()!.RetryLoad("fr_fr");
        Assert.Equal("English", MBLocalization.Find("ui.a"));
        Assert.Equal("l10n-stable/en_us/file/png/logo", MBLocalization.MakeLangAssetUri("png/logo"));
        Assert.Equal("Assets/x.mat", MBLocalization.MakeLangAssetUri("Assets/x.mat"));
    }

    [Fact]
    public void LooseTextsAreMergedShortestKeyFirst()
    {
        MBLocalization.TextInfo[] texts = MBLocalization.LoadTextArray("ab\t1\nb\t2", "ab\t3");
        // The second text replaces ab from the first, and the result is ordered by key length, not
        // by place in the input.
        Assert.Equal([new("b", "2"), new("ab", "3")], texts);
        // The key is what follows the dot: any.ab must find ab, not stop at the shorter b in front
        // of it.
        Assert.Equal(("3", "2"), (MBLocalization.Find(texts, "any.ab"), MBLocalization.Find(texts, "b")));
        Assert.Equal("any.b", MBLocalization.Find(null, "any.b"));
    }

    [Fact]
    public void NamesFollowTheirPatternsByWeight()
    {
        WriteFile("res/unrelated", []);
        Start();
        mb_autoname_sp.init();
        // Without a list of names the lookup gives an empty string and does not throw.
        Assert.Equal((true, ""), (TidyAutoNamed.IsNull(), TidyAutoNamed.Get1(isBoy: true)));

        WriteFile("res/en/player_name.txt", Utf8("title\n0\n1\n2\n3\n4\n5\n6"));
        mb_autoname_sp.init();
        Assert.Equal(("0.2", "1.2"), (TidyAutoNamed.Get1(isBoy: true), TidyAutoNamed.Get1(isBoy: false)));

        Dictionary<string, int> counts = Enumerable.Range(0, 4000).Select(_ =>
        {
            Time.Advance(TimeSpan.FromTicks(1234567));
            return TidyAutoNamed.Get(isBoy: false);
        }).CountBy(name => name).ToDictionary();
        // With exactly four different names, the indexing below cannot miss unless one of them is
        // a wrong name.
        Assert.Equal(4, counts.Count);
        // 4000 draws divided by 40 are percent, so 40 stands for about 1600 draws, with 3 points
        // or 120 draws allowed either way.
        foreach ((string name, int percent) in new[] { ("05", 15), ("06", 5), ("045", 40), ("055", 40) })
            Assert.Equal(percent, counts[name] / 40.0, 3.0);
    }

    private void Add(string name, string text) => MainPackage.Add("l10n-stable/" + name, Utf8(text));
}
