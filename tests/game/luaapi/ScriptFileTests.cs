/*
 * Runs Lua chunks against the Talvik file and text functions, then checks from C# what they left
 * on disk and in the log. The chunks compare values in pairs with same and expect raised errors
 * with fails. Files planted beforehand often hold "mine", a text the scripts do not write, so a
 * record that was touched shows. Relative names start at the data folder, while a true flag marks
 * a full path, which scripts build from the global root that the constructor sets. Tests that
 * plant something beside the data folder remove it in a finally block.
 */
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.LuaApi;

public sealed class ScriptFileTests : LuaTest
{
    /// <summary>
    /// The slash belongs to the global, because scripts append names to it directly, as in root ..
    /// "a/b/c".
    /// </summary>
    public ScriptFileTests() => SetGlobal("root", DataFolder + "/");

    /// <summary>
    /// The calls inside one same run from left to right, so the first load answers false before the
    /// save beside it makes the file and its folders. The four bytes would show a cut at the zero,
    /// a text decoding or a changed line ending. A folder loads as false, the number 12 comes back
    /// as "12", and VerifyFileDir makes the parent "d" but not "d/e" itself.
    /// </summary>
    [Fact]
    public void FilesKeepTheirExactBytesUntilDeleted() => Lua("""
        same(Talvik.LoadDataText("a/b/c"), false, Talvik.SaveDataText("a/b/c", "\0\255\r\n"), true)
        same(Talvik.LoadDataText(root .. "a/b/c", true), "\0\255\r\n", Talvik.LoadDataText("a/b"), false)
        same(Talvik.IsDir("a/b"), true, Talvik.IsDir(""), false, Talvik.IsFileExists("a/b/c"), true)

        Talvik.SaveDataText(root .. "a/b/c", 12, true)
        same(Talvik.LoadDataText("a/b/c"), "12", Talvik.DeleteFile("a/b/c"), true, Talvik.DeleteFile("a/b/c"), false)
        same(Talvik.VerifyFileDir(root .. "d/e"), true, Talvik.IsDir("d"), true, Talvik.IsDir("d/e"), false)

        fails("bad file name", Talvik.SaveDataText, "", "x")
        fails("bad file name ", Talvik.LoadDataText)
        fails("param is not a text", Talvik.SaveEncryptDataText, "x", {})
        """);

    /// <summary>
    /// A relative name once wrote, made folders and deleted wherever its ".." led. Now it stays in the data folder, or
    /// raises as an empty name does; a full path, asked for as one, still goes where it says.
    /// </summary>
    [Fact]
    public void ARelativeNameThatLeadsOutOfTheDataFolderIsRefusedAndTheFileThereKept()
    {
        // This folder must lie outside the data folder, since the test is about names that lead
        // from one to the other.
        string outside = Directory.CreateTempSubdirectory("grelvo-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Join(outside, "kept.txt"), "mine");
            // "link/kept.txt" has no ".." in it and still leads outside, so checking the text of a
            // name is not enough to catch it.
            Directory.CreateSymbolicLink(Path.Join(DataFolder, "link"), outside);
            // Gives the ".." steps from the data folder to the other one: if both have the same
            // parent, out is "../" and the folder's name.
            SetGlobal("out", Path.GetRelativePath(DataFolder, outside));
            SetGlobal("outside", outside + "/");
            // A name is judged by where it ends. "a/../../b" enters a, returns, then climbs to b
            // beside the data folder, and is refused; "a/../b/./c" ends at b/c inside and is
            // taken. A leading slash without the flag still means the data folder, so "/kept.txt"
            // becomes its kept.txt. For refused names the two queries answer false where the other
            // calls raise.
            Lua("""
                for _, name in ipairs { out .. "/kept.txt", "a/../" .. out .. "/kept.txt", "../new.txt", "a/../../b" } do
                    fails("bad file name", Talvik.SaveDataText, name, "x")
                    fails("bad file name", Talvik.SaveEncryptDataText, name, "x")
                    fails("bad file name ", Talvik.LoadDataText, name)
                    fails("bad file name", Talvik.LoadEncryptDataText, name)
                    fails("bad file name", Talvik.DeleteFile, name)
                    fails("bad directory name", Talvik.DeleteFileByType, name, ".txt")
                    same(Talvik.IsFileExists(name), false, Talvik.IsDir(name), false)
                end
                fails("bad directory name", Talvik.DeleteFileByType, out, ".txt")
                fails("bad file name", Talvik.SaveDataText, "a\0/../../x", "x")

                -- Whatever the name does on the way, where it ends counts.
                same(Talvik.SaveDataText("a/../b/./c", "in"), true, Talvik.LoadDataText("b/c"), "in")
                same(Talvik.SaveDataText("/kept.txt", "in"), true, Talvik.LoadDataText("kept.txt"), "in")

                -- A link on the way out is read through, but nothing is written or deleted through it.
                same(Talvik.LoadDataText("link/kept.txt"), "mine")
                same(Talvik.SaveDataText("link/../via.txt", "in"), true, Talvik.LoadDataText("via.txt"), "in")
                fails("fail save file ", Talvik.SaveDataText, "link/kept.txt", "x")
                fails("fail save file ", Talvik.SaveEncryptDataText, "link/new.txt", "x")
                same(Talvik.DeleteFile("link/kept.txt"), false, Talvik.DeleteFileByType("link", ".txt"), false)

                same(Talvik.SaveDataText(outside .. "given.txt", "asked", true), true)
                same(Talvik.LoadDataText(outside .. "given.txt", true), "asked")
                """);
            // The two deletions through the link, logged and answered false.
            string[] refused = TakeLog(LogLevel.Error);
            // The exact count also shows that the saves through the link and the refused names,
            // which raise to the script, add no error lines of their own.
            Assert.Equal(2, refused.Length);
            Assert.All(refused, line => Assert.Contains("link stands where a folder should", line));
            Assert.Equal("mine", File.ReadAllText(Path.Join(outside, "kept.txt")));
            // given.txt comes from the save by full path, and new.txt is missing because the save
            // through the link failed. Order is needed since GetFiles promises no order.
            Assert.Equal(["given.txt", "kept.txt"], Directory.GetFiles(outside).Select(Path.GetFileName).Order());
            // "../new.txt" and "a/../../b" would have landed here, in the parent of the data
            // folder.
            Assert.False(Path.Exists(Path.Join(Path.GetDirectoryName(DataFolder), "new.txt")));
            Assert.False(Path.Exists(Path.Join(Path.GetDirectoryName(DataFolder), "b")));
            // The system would follow the link first and take ".." from its target, putting
            // via.txt here. The save works the ".." out on the name instead, so the file stays in
            // the data folder.
            Assert.False(Path.Exists(Path.Join(Path.GetDirectoryName(outside), "via.txt")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// A name that comes back to the data folder itself names no file in it: a save would put its new file beside the
    /// folder, and delete whatever stood there under that name.
    /// </summary>
    [Fact]
    public void ANameOfTheDataFolderItselfIsNoFile()
    {
        // Without the trim, a trailing slash would make this a file inside the data folder instead
        // of one beside it.
        string beside = DataFolder.TrimEnd('/') + AtomicFile.SiblingSuffix;
        File.WriteAllText(beside, "mine");
        try
        {
            // The four names come back to the data folder, and "a" need not exist for that. As a
            // folder the name is still good: IsDir answers true and a removal by type is allowed,
            // here with an ending that fits no file.
            Lua("""
                for _, name in ipairs { ".", "a/..", "./", "a/../." } do
                    fails("bad file name", Talvik.SaveDataText, name, "x")
                    fails("bad file name", Talvik.SaveEncryptDataText, name, "x")
                    fails("bad file name ", Talvik.LoadDataText, name)
                    fails("bad file name", Talvik.LoadEncryptDataText, name)
                    fails("bad file name", Talvik.DeleteFile, name)
                    same(Talvik.IsFileExists(name), false, Talvik.IsDir(name), true)
                    same(Talvik.DeleteFileByType(name, ".none"), true)
                end
                """);
            Assert.Equal("mine", File.ReadAllText(beside));
        }
        finally
        {
            File.Delete(beside);
        }
    }

    /// <summary>
    /// A script could once delete a purchase that was not yet granted, or rewrite the saved game kept for a rollback
    /// and the standing of its own update, so that a failed update chose what its rollback put back.
    /// </summary>
    [Fact]
    public void TheGamesOwnRecordsAreNoScriptsToTouch()
    {
        // Two records lie in folders that are closed as a whole, the third is a single closed file
        // at the top of the data folder.
        string[] records = ["cfg/rollback/snapshot.json", "bill/11008_1", "probation.json"];
        foreach (string record in records)
        {
            // For "probation.json" the parent is the data folder itself, and CreateDirectory does
            // nothing when the folder exists.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(DataFolder, record))!);
            File.WriteAllText(Path.Join(DataFolder, record), "mine");
        }
        // New names in the closed folders are refused like existing ones, and so are detours such
        // as "cfg/../bill/11008_1". Full paths get no exception, so the flag follows from the
        // leading slash. "cfg/billing" and "probation.json.txt" merely resemble closed names and
        // must stay writable, which a plain prefix test would break.
        Lua("""
            for _, name in ipairs { "cfg/rollback/snapshot.json", "cfg/rollback/new", "cfg/../bill/11008_1", "bill/new",
                    "probation.json", "./probation.json", root .. "bill/11008_1", root .. "probation.json" } do
                local absolute = name:sub(1, 1) == "/"
                fails("bad file name", Talvik.SaveDataText, name, "x", absolute)
                if not absolute then
                    fails("bad file name", Talvik.SaveEncryptDataText, name, "x")
                end
                fails("bad file name ", Talvik.LoadDataText, name, absolute)
                fails("bad file name", Talvik.DeleteFile, name, absolute)
            end
            fails("bad directory name", Talvik.DeleteFileByType, "bill", "")
            fails("bad directory name", Talvik.DeleteFileByType, "cfg/rollback", ".json")
            same(Talvik.SaveDataText("cfg/billing", "in"), true, Talvik.SaveDataText("probation.json.txt", "in"), true)
            """);
        Assert.All(records, record => Assert.Equal("mine", File.ReadAllText(Path.Join(DataFolder, record))));
        // Shows that the refused "bill/new" left no file behind, not even an empty one.
        Assert.Equal(["11008_1"], Directory.GetFiles(Path.Join(DataFolder, "bill")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The records were once in reach of a removal by type in the data folder itself, and of any name that went to them
    /// through a link, as the system's own /proc/self/root is one.
    /// </summary>
    [Theory]
    [InlineData("Talvik.DeleteFileByType('.', '.json')")]
    [InlineData("Talvik.DeleteFileByType(root, 'n.json', true)")]
    [InlineData("Talvik.SaveDataText('/proc/self/root' .. root .. 'probation.json', 'x', true)")]
    [InlineData("Talvik.DeleteFile('/proc/self/root' .. root .. 'bill/../bill/11008_1', true)")]
    [InlineData("Talvik.DeleteFile('d/../bill/11008_1')")]
    [InlineData("Talvik.SaveDataText('to-root/probation.json', 'x')")]
    [InlineData("Talvik.SaveDataText(root .. 'probation.json\\0x', 'x', true)")]
    public void TheRecordsStayHoweverTheyAreReached(string call)
    {
        Directory.CreateDirectory(Path.Join(DataFolder, "bill"));
        Directory.CreateDirectory(Path.Join(DataFolder, "d"));
        // The link leads back to the data folder, so "to-root/probation.json" is the record under
        // a name that does not look like it.
        File.CreateSymbolicLink(Path.Join(DataFolder, "to-root"), DataFolder);
        File.WriteAllText(Path.Join(DataFolder, "bill/11008_1"), "mine");
        File.WriteAllText(Path.Join(DataFolder, "probation.json"), "mine");
        // An ordinary file with the same ending as the record, to tell a removal that spares the
        // record from one that does nothing.
        File.WriteAllText(Path.Join(DataFolder, "other.json"), "x");
        // Some of these calls may raise and others just answer, so pcall drops the error and the
        // files alone decide.
        Lua($"pcall(function() {call} end)");
        Assert.Equal("mine", File.ReadAllText(Path.Join(DataFolder, "probation.json")));
        Assert.Equal("mine", File.ReadAllText(Path.Join(DataFolder, "bill/11008_1")));
        // Holds for the first case alone, as 'n.json' has no quote before its dot. That second
        // ending fits probation.json but not other.json, so there other.json has no reason to go.
        if (call.Contains("'.json'", StringComparison.Ordinal))
            Assert.False(File.Exists(Path.Join(DataFolder, "other.json")));
    }

    /// <summary>A pipe once held the game's thread for good, and an endless file filled its memory.</summary>
    [Theory]
    [InlineData(OddFile.Pipe)]
    [InlineData(OddFile.Endless)]
    [InlineData(OddFile.Sparse)]
    public void AFileThatIsNoneToReadFailsAtOnce(string kind)
    {
        OddFile.Plant(Path.Join(DataFolder, "odd"), kind);
        // The messages differ in the name they show: a plain load by relative name repeats "odd"
        // as given, while the encrypted load shows the full path for the same argument.
        Lua("""
            fails("fail load file odd : System.IO.IOException: ", Talvik.LoadDataText, "odd")
            fails("fail load file " .. root .. "odd : ", Talvik.LoadDataText, root .. "odd", true)
            fails("fail load file " .. root .. "odd : ", Talvik.LoadEncryptDataText, "odd")
            """);
    }

    /// <summary>A save larger than any load takes fails as one on a full disk does.</summary>
    [Theory]
    [InlineData("DataText", false)]
    [InlineData("EncryptDataText", false)]
    [InlineData("DataText", true)]
    [InlineData("EncryptDataText", true)]
    public void AFailedSaveLeavesTheEarlierContent(string kind, bool isTooLarge)
    {
        Lua($"Talvik.Save{kind}('notes', 'old')");
        // A folder under the name the save needs for its new file makes the write fail, without
        // filling a disk or changing rights.
        if (!isTooLarge)
            Directory.CreateDirectory(Path.Join(DataFolder, "notes" + AtomicFile.SiblingSuffix));
        // 64 * 1024 * 1024 is 67108864, so the text is one byte over the limit. Lua builds it with
        // rep, which keeps the chunk itself short. The line that looks for the limit in the
        // message is added for the large case only. Loading "old" at the end proves that the
        // failed save did not touch the file.
        Lua($"""
            local new = {(isTooLarge ? "('x'):rep(64 * 1024 * 1024 + 1)" : "'new'")}
            fails("fail save file " .. root .. "notes : ", Talvik.Save{kind}, "notes", new)
            {(isTooLarge ? $"fails('limit of 67108864 bytes', Talvik.Save{kind}, 'notes', new)" : "")}
            same(Talvik.Load{kind}("notes"), "old")
            """);
    }

    [Fact]
    public void ScrambledTextsComeBackAndDamagedOnesGiveFalse()
    {
        // The scrambled form is one byte longer than the text: "é\0secret" has 9 bytes and is
        // stored as 10. Game_EncryptString makes the same form, so its result saved as plain data
        // loads back too. The plain find returning nil shows that the text cannot be read in the
        // file. An empty text is the exception: the file stays empty and loads as false, although
        // Game_EncryptString gives one byte for it.
        Lua("""
            for _, text in ipairs { "é\0secret", ("x"):rep(4096) } do
                Talvik.SaveEncryptDataText("saved", text)
                Talvik.SaveDataText("made", Talvik.Game_EncryptString(text))
                same(Talvik.LoadEncryptDataText("saved"), text, Talvik.LoadEncryptDataText("made"), text)
                same(#Talvik.LoadDataText("saved"), #text + 1, Talvik.LoadDataText("saved"):find(text, 1, true), nil)
            end
            Talvik.SaveEncryptDataText("saved", "")
            same(Talvik.LoadDataText("saved"), "", Talvik.LoadEncryptDataText("saved"), false)
            same(Talvik.Game_EncryptString(""), "\0", #Talvik.Game_EncryptString("\255"), 2)

            Talvik.SaveDataText("saved", "\0\0")
            same(Talvik.LoadEncryptDataText("saved"), false, Talvik.LoadEncryptDataText("nothing"), false)
            """);
        // The script sees just false, the same answer as for a missing file, so the reason is
        // looked for in the log.
        AssertError("DecryptString Error");
    }

    [Fact]
    public void DeletingByTypeSparesOtherEndingsAndSubFolders()
    {
        // Endings are compared with their case, so "b.LOG" survives ".log", and the removal does
        // not go down into "d/sub". A missing folder is created and counts as success, while a
        // file in the place of the folder gives false. An empty folder name or type raises before
        // that.
        Lua("""
            for _, name in ipairs { "d/a.log", "d/b.LOG", "d/sub/c.log" } do Talvik.SaveDataText(name, "x") end
            same(Talvik.DeleteFileByType("d", ".log"), true, Talvik.IsFileExists("d/a.log"), false)
            same(Talvik.IsFileExists("d/b.LOG"), true, Talvik.IsFileExists("d/sub/c.log"), true)
            same(Talvik.DeleteFileByType(root .. "new", ".log", true), true, Talvik.IsDir("new"), true)
            same(Talvik.DeleteFileByType("d/b.LOG", ".log"), false)
            fails("bad directory name", Talvik.DeleteFileByType, "", ".log")
            fails("bad file type", Talvik.DeleteFileByType, "d", "")
            """);
        AssertError("IOException");
        // The removed file is logged by its full path, with the root's own slash joining the two
        // parts.
        Assert.Contains($"DeleteFileByType:{AssetBundleUri.m_dir_root}d/a.log", TakeLog(LogLevel.Info));
    }

    [Fact]
    public void TextsAreHashedCompressedAndLocalized()
    {
        // The file is a table split by tabs under a heading row. The doubled backslash puts a
        // backslash and an n into it, which LoadLangFile turns into a line break.
        AddFile("l10n-stable/en_us/text/greeting.txt", "key\ttext\nhello\tHi\\nyou");
        // The text is 500 times 3 bytes, 1500 in all, and must pack to under 100. Its first 16
        // characters are still whole base 64, four groups of four, so the cut text unpacks to ""
        // where a malformed one raises. A missing argument, nil or a table counts as an empty
        // text. select("#") tells that a missing language file returns no value at all, not a nil.
        Lua("""
            same(Talvik.GetPwdMD5("é"), "66ddcd97cfdeabb2f6fb8a999b4bc76f")
            local text = ("é\0"):rep(500)
            local packed = Talvik.StringCompress(text)
            same(#packed < 100, true, Talvik.StringUncompress(packed), text)
            same(Talvik.StringUncompress(packed:sub(1, 16)), "")
            fails("[SafeCall] : exception", Talvik.StringUncompress, "not base 64!")
            same(Talvik.GetPwdMD5(), Talvik.GetPwdMD5(""), Talvik.StringCompress({}), Talvik.StringCompress(""))
            same(Talvik.StringUncompress(nil), "", Talvik.Game_EncryptString(nil), "\0")

            same(Talvik.LoadLangFile("greeting").hello, "Hi\nyou", select("#", Talvik.LoadLangFile("nothing")), 0)
            same(Talvik.MakeLangAssetUri("png/a"), "png/a")
            """);
        AssertError("failed load ui lua text file l10n-stable/en_us/text/nothing");
    }
}
