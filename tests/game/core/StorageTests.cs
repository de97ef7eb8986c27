/*
 * Covers what is kept on disk or turned into text: the JSON settings, the stored client version,
 * scrambled strings, the JSON helpers and sprite sheet descriptions. The settings tests work on
 * one shared instance and look at the file below the data folder to see what a Flush or Read did.
 * Failures are provoked with damaged input or a directory in the way, and must leave the old
 * values standing and a line in the log.
 */
using System.Text.Json.Nodes;
using Grelvo.Core;
using Grelvo.Platform.Services;
using static Grelvo.Core.TextureUnpacker;
using Point = System.Drawing.Point;

namespace Grelvo.Tests.Core;

public class StorageTests : EngineTest
{
    /// <summary>
    /// The text written for untouched settings. The order of the fields and the lack of blanks are
    /// part of what is checked.
    /// </summary>
    private const string Defaults = """{"mEnableMusic":true,"mEnableSound":true,"mEnableVoice":true,"""
        + "\"mMusicVolume\":100,\"mSoundVolume\":100,\"mVoiceVolume\":100}";

    private static JsonGameConfig Settings => JsonGameConfig.GetInstance();

    private string SettingsFile => Path.Join(DataFolder, "cfg/JsonGameConfig.db");

    [Fact]
    public void SettingsAreWrittenCompactlyAndReadFieldByField()
    {
        Settings.Read();
        Settings.Flush();
        // Compared as bytes, so that a byte order mark would show.
        Assert.Equal(ze_rovuduza.StrToBytes(Defaults), File.ReadAllBytes(SettingsFile));

        // UTF-16 with its byte order mark must be readable too. A key that no field has is passed
        // over, and a field that the file lacks keeps its value, here the 7.
        File.WriteAllText(SettingsFile, """{"mMusicVolume":40,"unknown":1}""", System.Text.Encoding.Unicode);
        Settings.mSoundVolume = 7;
        Settings.Read();
        Assert.Equal((40, 7), (Settings.mMusicVolume, Settings.mSoundVolume));

        // The 10 is complete before the cut, yet the volume stays 40: nothing is taken over from a
        // text that does not parse to its end.
        File.WriteAllText(SettingsFile, """{"mMusicVolume":10,""");
        Settings.Read();
        AssertFailure("UJsonBaseC error : ", $"UJsonBaseC file : {SettingsFile}");
        Assert.Equal(40, Settings.mMusicVolume);
    }

    [Fact]
    public void AFailedSaveKeepsTheStoredSettings()
    {
        Settings.Flush();
        // A directory under the sibling's name makes the save fail before it can touch the
        // settings file.
        Directory.CreateDirectory(SettingsFile + AtomicFile.SiblingSuffix);
        Settings.mMusicVolume = 1;
        Settings.Flush();
        AssertFailure("UJsonBaseC error : ", $"UJsonBaseC file : {SettingsFile}");
        Assert.Equal(Defaults, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void GuardsHoldOffReadsAndWritesUntilTheLastOneCloses()
    {
        Settings.Flush();
        using (Settings.guard)
        {
            using (Settings.guard)
            {
                Settings.mVoiceVolume = 5;
                Settings.Flush();
                // Were this read not held off, it would bring back the stored 100 and the 5 would
                // be lost.
                Settings.Read();
            }
            Assert.Equal(Defaults, File.ReadAllText(SettingsFile));
        }
        // Closing the outer guard carries out the write that Flush asked for inside.
        Assert.EndsWith("\"mVoiceVolume\":5}", File.ReadAllText(SettingsFile));
    }

    /// <summary>
    /// The third of four numbers goes up by one, as a number and not as a digit, so 9 becomes 10. A
    /// version with three parts, or with a part that is no number, is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("1.0.9.0", "1.0.10.0")]
    [InlineData("1.0.9", "1.0.9")]
    [InlineData("1.0.x.0", "1.0.x.0")]
    public void TheClientVersionIsDerivedOnceAndThenStored(string application, string client)
    {
        string installed = Device.Version;
        Device.Version = application;
        string first = AssetBundleUri.currentVersion;
        // The old version is back before the second read, so an equal result must come from the
        // stored value and not from a new derivation.
        Device.Version = installed;
        Assert.Equal(
            (client, client, client), (first, AssetBundleUri.currentVersion, Preferences.Get("v41kaClientVer")));
    }

    /// <summary>
    /// The first byte selects how the rest was scrambled, hence four different records for one
    /// text. A header with nothing after it, or no byte at all, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("001F9D1D", "abc")]
    [InlineData("059E5E1E", "abc")]
    [InlineData("0ADCBC9C", "abc")]
    [InlineData("FBE9D9C9", "abc")]
    [InlineData("07", "")]
    [InlineData("", "")]
    public void TheHeaderChoosesTheScrambling(string record, string expected)
    {
        Encrypt.DecryptString(Convert.FromHexString(record), out string text);
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ScrambledTextComesBackUnderEveryHeaderAndDamageIsReported()
    {
        var headers = new SortedSet<int>();
        // If headers are drawn evenly, 4000 draws miss one of the 252 with a chance of about 3 in
        // 100,000.
        for (int i = 0; i < 4000; i++)
        {
            byte header = Encrypt.EncryptString("é关😀", out byte[] bytes);
            Encrypt.DecryptString([header, .. bytes], out string text);
            Assert.Equal("é关😀", text);
            headers.Add(header);
        }
        Assert.Equal(Enumerable.Range(0, 252), headers);
        Encrypt.TestDecrypt();

        Encrypt.DecryptString([0, 0x1F, 0x00], out string damaged);
        Assert.Equal("", damaged);
        AssertErrorWithoutStack("DecryptString Error ");
    }

    [Fact]
    public void JsonIsIndentedOutsideItsStringsOnly()
    {
        const string indented = """
            {
                "a": "x\\",
                "b\":,[": [
                    1,
                    2
                ]
            }
            """;
        // The value ends in an escaped backslash, so the quote after it does close the string. The
        // quote inside the key is escaped, so the colon, comma and bracket behind it get no line
        // breaks.
        Assert.Equal(indented, JsonHelper.FormatJson("""{"a":"x\\","b\":,[":[1,2]}"""));
        // The second bracket closes a level that was never opened.
        Assert.Throws<FormatException>(() => JsonHelper.FormatJson("[]]"));
    }

    [Fact]
    public void JsonHelpersWrapCollectionsAndLogWhatTheyCannotRead()
    {
        Assert.Equal(
            """{"keys":["a"],"values":[1]}""", JsonHelper.Serialize(new Dictionary<string, int> { ["a"] = 1 }, false));
        Assert.Equal([4, 5], JsonHelper.GetJsonArray<int>(JsonHelper.Serialize(new List<int> { 4, 5 }, true))!);
        // The shorter list decides, so the key "b", which has no value, is left out.
        var pairs = Json.Read<JsonHelper.Serialization<string, int>>("""{"keys":["a","b"],"values":[1]}""")!;
        Assert.Equal(new("a", 1), Assert.Single(pairs.ToDictionary()));

        JsonNode tree = Json.Parse("""{"text":"t","number":1}""")!;
        // An absent node and a number both read as empty text; the number is also logged.
        Assert.Equal(["t", "", ""], [tree["text"].AsString, tree["absent"].AsString, tree["number"].AsString]);
        AssertError("JsonData.AsString The key not a string");
        // NaN has no form in JSON, so the result is null and the reason goes to the log.
        Assert.Null(JsonValue.Create(double.NaN).ToJson());
        AssertErrorWithoutStack("JsonData.ToJson, err: ");
        Assert.Null(JsonHelper.Reader(SettingsFile));
        AssertFailure("JsonHelper.Reader, err: ", $"JsonHelper.Reader, file: {SettingsFile}");
    }

    /// <summary>
    /// Format 3 uses other key names and takes the size from spriteSize, so the width is 28 and not
    /// the 30 of its rectangle. Format 1 is turned down with a warning, so its width is never
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(2, 30, "frame", "sourceSize", "rotated", "offset")]
    [InlineData(3, 28, "textureRect", "spriteSourceSize", "textureRotated", "spriteOffset")]
    [InlineData(1, 0, "frame", "sourceSize", "rotated", "offset")]
    public void SheetDescriptionsAreReadByTheirFormat(
        int format, int width, string rectangle, string source, string rotated, string offset)
    {
        static string Pair(string key, string text) => $"<key>{key}</key><string>{text}</string>";
        string frame = $"<dict>{Pair(rectangle, "{{2, 4}, {30, 40}}")}{Pair("spriteSize", "{28,40}")}"
            + $"{Pair(source, "{32,48}")}{Pair(offset, "{1.5,2.5}")}<key>{rotated}</key><true/></dict>";
        string path = Path.Join(DataFolder, "sheet.plist");
        // The document type points to a local address where no server is started, so loading must
        // not depend on fetching it.
        File.WriteAllText(path, $"""
            <!DOCTYPE plist SYSTEM "http://localhost:1/list.dtd">
            <plist><dict>
              <key>frames</key><dict><key>z</key>{frame}<key>a</key>{frame}</dict>
              <key>metadata</key>
              <dict><key>format</key><integer>{format}</integer>
                {Pair("size", "{64,128}")}{Pair("textureFileName", "sheet.png")}</dict>
            </dict></plist>
            """);

        if (Loader.LoadingForLoader(path)?.LoadPlist(path) is not { } sheet)
        {
            Assert.Equal((1, "format, 尚未处理"), (format, Assert.Single(TakeLog(LogLevel.Warning))));
            return;
        }
        // The offset {1.5,2.5} becomes (2, 2), because halves are rounded to the even neighbour.
        var first =
            new PlistFrame("z", new Point(2, 4), new Point(width, 40), new Point(32, 48), true, new Point(2, 2));
        // "z" stays ahead of "a": the frames keep the order of the file.
        Assert.Equal([first, first with { mPngName = "a" }], sheet.mPlistFrames);
        Assert.Equal(new Metadata(format, new Point(64, 128), "sheet.png"), sheet.mMetadata);
    }

    /// <summary>The error line carries the failure's own text; the file is named on a line of its own.</summary>
    private void AssertFailure(string error, string file)
    {
        string line = Assert.Single(TakeLog(LogLevel.Error));
        // The text after the prefix must not be the file's path, and " at " would betray a stack
        // trace.
        Assert.True(line.StartsWith(error) && !line.StartsWith(error + SettingsFile) && !line.Contains(" at "), line);
        Assert.Contains(file, TakeLog(LogLevel.Info));
    }
}
