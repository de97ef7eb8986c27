/*
 * Checks the game data handed to scripts: localized text files, file digests and fonts. The C#
 * loaders leave a table on the Lua stack, the test names it as a global, and a script compares its
 * contents.
 */
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.Tests.LuaHost;

public class DesignDataForLuaTests : LuaTest
{
    [Fact]
    public void AZonesTextFileReplacesTheEnglishOneWhole()
    {
        AddFile("l10n-stable/en_us/text/both.txt", "a\tEnglish\nb\tEnglish");
        AddFile("l10n-stable/en_us/text/base.txt", "\tkeyless\nbare\n\na\t\"two\\nlines\"\tnote\n");
        // A replacement file loses one mark on its way in; a packaged one keeps it.
        AddFile("l10n-stable/ja_jp/text/both.txt", "\uFEFF\uFEFFa\t一");
        LuaStack L = Stack;
        MBLocalization.Init();
        MBLocalization.GetInstance()!.RetryLoad("ja_jp");

        foreach (string name in new[] { "both", "base", "gone" })
        {
            // The loader pushes a table even when it returns false, so SetField has one to take in
            // each round and gone ends up empty. The Japanese both hides the English one entirely,
            // so b is nil, while base falls back to English.
            Assert.Equal(name != "gone", MBLocalization.LoadLuaTextFile(name));
            L.SetField(LuaStack.Globals, name);
        }

        Lua("""same(both.a, "一", both.b, nil, base.a, "two\nlines", base.bare, "", base[""], nil, next(gone), nil)""");
        AssertError("failed load ui lua text file l10n-stable/en_us/text/gone");
    }

    [Fact]
    public void OnlyFilesWithADigestAreListed()
    {
        // The expected text is the well-known MD5 of "abc" in lowercase hex.
        MBLoadAux.SetVerAssetMD5("mb/a", "abc"u8);
        MBLoadAux.mVerAssetMD5["mb/b"] = null;
        Stack.NewTable();
        MBLoadAux.ToLuaAllMD5(-1);
        Stack.SetField(LuaStack.Globals, "sums");
        Lua("""same(sums["mb/a"], "900150983cd24fb0d6963f7d28e17f72", sums["mb/b"], nil)""");
    }

    [Fact]
    public void UnknownFontsAreNil() => Lua("""same(GameResident.GetBookFont("other"), nil)""");
}
