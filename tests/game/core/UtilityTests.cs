/*
 * Tests the general helpers: ciphers, the journal of purchase records, files, compression,
 * digests, random numbers, tables, times and text commands. The constructor replaces the static
 * event sender and host command with ones that note their calls in mSent, and Dispose puts them
 * back together with the key, the time shifts and the cipher mapping. A journal test adds records
 * with AddBill, lets CheckBill replay them through the sender and compares mSent with the files
 * left in the folder.
 */
using CsCheck;
using Grelvo.Core;
using Grelvo.Platform;
using Grelvo.Platform.Services;
using Grelvo.Tests.Services;
using static Grelvo.Core.ze_rovuduza;

namespace Grelvo.Tests.Core;

public class UtilityTests : EngineTest
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the values from before
    /// the replacement.
    /// </summary>
    private readonly (Action<string, object?[]>?, Func<string, string, int>?, string) mInstalled =
        (EventSender, HostCommand, szKey);

    private readonly List<string> mSent = [];

    public UtilityTests()
    {
        EventSender = (name, args) => mSent.Add($"{name}:{string.Join('|', args)}");
        HostCommand = (command, parameter) =>
        {
            mSent.Add($"{command}:{parameter}");
            return 1;
        };
    }

    public override void Dispose()
    {
        (EventSender, HostCommand, szKey) = mInstalled;
        nLocalTimeDiff = nSvrTimeDiff = 0;
        qz_csm.resetMapping();
        base.Dispose();
    }

    /// <summary>
    /// Enciphering changes data and key in place, so each side has its own copy of the key.
    /// Deciphering must leave the receiver's key equal to the sender's, or a following message
    /// could not be read.
    /// </summary>
    [Theory]
    [InlineData("a", 2, "c9", "62e3cc")]
    [InlineData("Hello, world", 2, "a3c122253ef188514c69b7d4", "793428")]
    [InlineData("Hello, world", 3, "aa7f3cfe4be089c80ac3faa7", "304abc")]
    public void TheCipherGivesItsFixedVectors(string text, int passes, string enciphered, string evolvedKey)
    {
        byte[] data = StrToBytes(text), sendersKey = StrToBytes("key"), receiversKey = StrToBytes("key");
        (passes == 2 ? qz_csm.encode2 : (Action<byte[], byte[]>)qz_csm.encode3)(data, sendersKey);
        Assert.Equal((enciphered, evolvedKey), (Hex(data), Hex(sendersKey)));

        (passes == 2 ? qz_csm.decode2 : (Action<byte[], byte[]>)qz_csm.decode3)(data, receiversKey);
        Assert.Equal((text, evolvedKey), (BytesToStr(data), Hex(receiversKey)));
    }

    [Fact]
    public void AnyDataDeciphersUnderAnyKey() =>
        Gen.Byte.Array[1, 1000].Select(Gen.Byte.Array[1, 20]).Sample((plain, key) =>
        {
            // The cipher overwrites its input, so it works on a copy. The key may be shared
            // because these two variants leave it alone.
            byte[] data = [.. plain];
            qz_csm.encode3_nochangekey(data, key);
            qz_csm.decode3_nochangekey(data, key);
            return data.SequenceEqual(plain);
        });

    [Fact]
    public void MessagesAreEncipheredInWindows()
    {
        byte[] message = new byte[10];
        msger.WriteInt(0, 0x11223344, message);
        msger.WriteBytes(StrToBytes("abcabc"), 4, message);
        msger.encode2_easy(message, 4, 3);
        msger.encode2_with_clidx(message, 7, 3, clidx: 3);
        // The number is stored lowest byte first and stays outside both windows. The same "abc"
        // gives different bytes in each, as the second is enciphered with another index.
        Assert.Equal("44332211" + "a8093f" + "e8f175", Hex(message));
        msger.decode2_easy(message, 4, 3);
        Assert.Equal("abc", BytesToStr(message.AsSpan(4, 3)));
    }

    [Fact]
    public void AJournalRecordHasFixedBytesAndIsReplayedUntilItIsDeleted()
    {
        qz_csm.setMapping(new byte[256], new byte[256]);
        AddBill("older b record here");
        // The second field names the file, so this record replaces the older "b". Its nine
        // characters become nine bytes.
        Assert.Equal("b", AddBill("a b c d e"));
        Assert.Equal("2c9e1ed725f279bb96", Hex(File.ReadAllBytes(Path.Join(DataFolder, "bill/b"))));

        // A replay does not use a record up: it comes back at each check until it is deleted, and
        // deleting it twice does no harm.
        CheckBill();
        CheckBill();
        DeleteBill("b");
        DeleteBill("b");
        CheckBill();
        Assert.Equal(["IAP_RST_RESTORE:b|a b c d e", "IAP_RST_RESTORE:b|a b c d e"], mSent);
    }

    [Fact]
    public void TheJournalRefusesBadNamesAndDropsWhatIsNoRecord()
    {
        WriteFile("outside", "kept", compress: false, cipher: false);
        // In turn too few fields, an empty name, the parent folder and a path out of the folder.
        // An empty result means that nothing was stored.
        Assert.All(["a b c", "a  c d", "a .. c d", "a ../outside c d"], record => Assert.Equal("", AddBill(record)));
        // These three decipher well but are no records of their own file: one is empty, one names
        // "b" and one has too few fields. The check deletes them without replaying them.
        WriteBill("empty", "", compress: false, cipher: true);
        WriteBill("other", "a b c d", compress: false, cipher: true);
        WriteBill("three", "a three c", compress: false, cipher: true);

        // What a write that was cut off leaves, and which no key deciphers.
        byte[] cut = StrToBytes("a cut c a longer fourth field");
        Cipher(cut, encrypt: true);
        WriteAllBytes("bill/cut" + AtomicFile.SiblingSuffix, cut[..^4]);

        // The name leads out of the folder, so the file there must survive.
        DeleteBill("../outside");
        CheckBill();

        Assert.Empty(mSent);
        Assert.Empty(Directory.GetFiles(Path.Join(DataFolder, "bill")));
        Assert.Equal("kept", ReadFile("outside", compress: false, cipher: false));
    }

    /// <summary>
    /// A file that the current key cannot read may belong to another key, so it is kept and warned
    /// about, not deleted. Two such records at two checks make four warnings.
    /// </summary>
    [Fact]
    public void ARecordUnderAnotherKeyIsKeptUnreadUntilTheKeyIsRight()
    {
        string key = szKey;
        AddBill("a underOldKey c d e");
        AddBill("a 1 c " + new string('x', 300));
        szKey = "another key";
        AddBill("a underNewKey c d");

        CheckBill();
        CheckBill();
        Assert.Equal(["IAP_RST_RESTORE:underNewKey|a underNewKey c d", "IAP_RST_RESTORE:underNewKey|a underNewKey c d"],
            mSent);
        Assert.Equal(4, TakeLog(LogLevel.Warning).Count(line => line.Contains("another key")));

        szKey = key;
        mSent.Clear();
        // With the first key back, its two records are replayed and the one written under the
        // other key is now the unread one.
        CheckBill();
        Assert.Equal(
            ["IAP_RST_RESTORE:1|a 1 c " + new string('x', 300), "IAP_RST_RESTORE:underOldKey|a underOldKey c d e"],
            mSent.Order());
        TakeLog(LogLevel.Warning);
    }

    /// <summary>The host's text is the record: whatever it holds, under this key it reads as its own name.</summary>
    [Fact]
    public void ARecordUnderThisKeyIsReplayedWhateverCharactersItHolds()
    {
        AddBill("a control c d\u0001\u001b");
        AddBill("a zero c d\0after");
        CheckBill();
        // Control characters pass through, but the text ends at the first zero character, so
        // "after" is not handed over.
        Assert.Equal(["IAP_RST_RESTORE:control|a control c d\u0001\u001b", "IAP_RST_RESTORE:zero|a zero c d"],
            mSent.Order());
        Assert.Empty(TakeLog(LogLevel.Warning));
    }

    [Fact]
    public void ARecordDeletedByAnEarlierGrantIsPassedOverQuietly()
    {
        AddBill("a first c d");
        AddBill("a second c d");
        // The first event deletes both records, whichever of them comes first. The other is gone
        // when its turn comes, and that must neither raise an event nor log an error.
        EventSender = (_, args) =>
        {
            mSent.Add((string)args[0]!);
            DeleteBill("first");
            DeleteBill("second");
        };
        CheckBill();
        Assert.Single(mSent);
        Assert.Empty(TakeLog(LogLevel.Error));
    }

    [Fact]
    public void ARecordThatCannotBeReadIsLoggedAndSkippedAndTheOthersAreReplayed()
    {
        AddBill("a good c d");
        string folder = Path.Join(DataFolder, "bill");
        using (FileStream huge = File.Create(Path.Join(folder, "huge")))
            huge.SetLength(3L << 30);
        File.WriteAllBytes(Path.Join(folder, "big"), new byte[2 << 20]);
        File.CreateSymbolicLink(Path.Join(folder, "endless"), "/dev/zero");

        CheckBill();

        Assert.Equal(["IAP_RST_RESTORE:good|a good c d"], mSent);
        Assert.Equal(["big", "endless", "good", "huge"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal(3, TakeLog(LogLevel.Error).Count(line => line.StartsWith("CheckBill", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedWriteKeepsTheStoredRecord()
    {
        AddBill("a b c first");
        // The directory occupies the name that the write needs first, so the stored file is not
        // touched. The failure reaches the caller here.
        Directory.CreateDirectory(Path.Join(DataFolder, "bill/b" + AtomicFile.SiblingSuffix));
        Assert.Throws<UnauthorizedAccessException>(() => AddBill("a b c second"));
        Assert.Equal("a b c first", ReadBill("b", compress: false, cipher: true));
    }

    [Fact]
    public void FilesComeBackUnderTheFlagsTheyWereWrittenWith()
    {
        foreach (string text in new[] { "", "é关 " + new string('x', 500) })
        {
            // The higher bit of the counter switches compression and the lower one the cipher,
            // which covers the four combinations.
            for (int flags = 0; flags < 4; flags++)
            {
                WriteFile("file", text, flags > 1, flags % 2 == 1);
                Assert.Equal(text, ReadFile("file", flags > 1, flags % 2 == 1));
            }
        }
        // The last round wrote the file with both flags, so reading it without the cipher finds no
        // compressed data and gives an empty text, as a missing file does.
        Assert.Equal(("", ""), (ReadFile("file", compress: true, cipher: false), ReadFile("missing", false, false)));
        Assert.Equal((true, false), (CopyCacheFile("file", "copy"), CopyCacheFile("missing", "copy")));
        Assert.NotEqual("", ReadFile("copy", compress: true, cipher: true));
    }

    [Fact]
    public void TheThreeNewestAccountsAreKept()
    {
        // No account file exists yet, so this starts the static list empty.
        ReadAcct();
        foreach (string name in new[] { "a", "b", "c", "d", "c" })
            WriteAcct("user/acct.txt", name, name + "-pass");
        ReadAcct();
        // Writing "c" again moves it to the front without a duplicate, and "a", the oldest of
        // four, drops out.
        Assert.Equal([["c", "c-pass"], ["d", "d-pass"], ["b", "b-pass"]], m_acct);
        Assert.StartsWith("c##|wb_ys|##c-pass\r\nd##", ReadFile("user/acct.txt", compress: false, cipher: true));
    }

    [Fact]
    public void OnlyACompleteZlibStreamInflates()
    {
        byte[] packed = qz_zlib.Zip.Compress(new byte[1000]);
        Assert.Equal(1000, qz_zlib.getplainsize(packed, packed.Length, 128));
        // Every proper prefix is refused, down to the empty one.
        for (int length = 0; length < packed.Length; length++)
            Assert.Equal(-1, qz_zlib.getplainsize(packed, length, 128));
        // One byte too little room is an error and not a shortened result.
        Assert.True(qz_zlib.uncompress(packed, packed.Length, new byte[999], 999) < 0);
        // The last byte belongs to the stream's checksum, so the data inflates but must still be
        // refused.
        packed[^1] ^= 1;
        Assert.False(json_decompress(packed, out _));

        // Sixteen random bytes do not get smaller, and the result is then empty.
        Assert.Empty(qz_zlib.Zip.Compress(Guid.NewGuid().ToByteArray()));
        Assert.Equal(("abc", ""), (StrUncompress("eJxLTEoGAAJNASc="), StrUncompress("YWJj")));
        Assert.Equal("cut", StrUncompress(StrCompress("cut\0off")));
    }

    [Fact]
    public void DigestsAndChecksumsMatchTheirStandards()
    {
        var md5 = new qz_md5();
        // Fed in two pieces, the digest must equal that of the whole text.
        md5.md5_append("a"u8);
        md5.md5_append("bc"u8);
        Assert.All(
            [Md5Sum("abc"), Hex(md5.md5_finish())], sum => Assert.Equal("900150983cd24fb0d6963f7d28e17f72", sum));
        Assert.Equal("750c783e6ab0b503eaa86e310a5db738",
            Hex(new qz_challengeresponse_md5("Jefe"u8).digest("what do ya want for nothing?"u8)));

        // The leading "x" lies before the offset of 1 and must not count.
        byte[] digits = StrToBytes("x123456789");
        Assert.Equal((0xCBF43926, 0), ((uint)qz_crc.crc32(digits, 1, 9), qz_crc.crc32(digits, 1, 0)));
        // The short checksum is the four bytes of the long one combined by exclusive or: CB, F4,
        // 39 and 26 give 20.
        Assert.Equal(0xCB ^ 0xF4 ^ 0x39 ^ 0x26, qz_crc.crc8(digits, 1, 9));
    }

    [Fact]
    public void TheSeededGeneratorGivesItsFixedSequence()
    {
        qz_rand.g_srand(1);
        // With both bounds 0 the raw number comes out. Otherwise the first argument is the start
        // and the second the count, so 5758 gives 5 + 8 = 13.
        Assert.Equal((16838, 5 + 5758 % 10), (qz_rand.g_rand(0, 0), qz_rand.g_rand(5, 10)));
        Assert.Equal((10113 - 16384) / 16384f, qz_rand.g_float_range(1));
        // 8192 * 4 / 32768 is the start value 1, so the result is 1 + 4 * 17515 / 32768, about
        // 3.14.
        Assert.Equal((8192 + 17515) * 4f / 32768, qz_rand.g_rand(1f, 4f));
        qz_rand.g_srand(1);
        Assert.Equal([25, 54, 34], [qz_rand.g_rand2(0, 100), qz_rand.g_rand2(0, 100), qz_rand.g_rand2(0, 100)]);
    }

    /// <summary>
    /// The first row fixes the number of columns, so "surplus" is dropped; cells are trimmed and
    /// empty ones become null. The first flag keeps the heading row, and the second fills every
    /// column to the full number of rows, where otherwise trailing empty cells are left off.
    /// </summary>
    [Fact]
    public void APlainTableIsReadIntoColumns()
    {
        byte[] table = StrToBytes("a\t b\tc\r\n1\t\t3\tsurplus\n\n4\n");
        Assert.Equal([["a", "1", null, "4"], ["b"], ["c", "3"]], qz_table.readFromBytes(table, true, false));
        Assert.Equal(
            [["1", null, "4"], [null, null, null], ["3", null, null]], qz_table.readFromBytes(table, false, true));
        // Both readers start at byte 2 and return the text untrimmed, together with the tab or
        // line break that ends it.
        Assert.Equal(
            (" b\t", " b\tc\r\n"), (BytesToStr(qz_table.readPart(table, 2)), BytesToStr(qz_table.readLine(table, 2))));
    }

    /// <summary>
    /// Without a shift the home zone is eight hours ahead of UTC, so its midnight is 16:00 there. A
    /// shift of -9000 s, two and a half hours, puts the reset at 21:30, which is given as hour 22
    /// and minute -30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "1970-01-02 08:00")]
    [InlineData(-28800, 16, 0, "1970-01-02 00:00")]
    [InlineData(-9000, 22, -30, "1970-01-02 05:30")]
    public void TimesAreShiftedFromTheHomeZone(int zoneDifference, int resetHour, int resetMinute, string dayOne)
    {
        nLocalTimeDiff = zoneDifference;
        GetDailyResetTick(out int hour, out int minute);
        Assert.Equal((resetHour, resetMinute, dayOne), (hour, minute, HMS_TimeIntToStr(86400)));

        nSvrTimeDiff = 5;
        Assert.Equal(msger.GetTime() + GetTimeZoneDiffFromGMT8() + 5, GetCurTime());
    }

    [Fact]
    public void TextsAndNumbersKeepTheirOddForms()
    {
        // Every byte of the UTF-8 text is escaped, even a plain letter, in lower-case hex.
        Assert.Equal("%61%0a%c3%a9", UrlEncode("a\né"));
        // An empty field between two separators counts as 0, and so does the one after a trailing
        // separator below.
        Assert.Equal([3, 0, 5], load_int("3**5"));
        Assert.Equal([1.5f, 2f, 0f], load_float("(1.5)*2*"));
        // Digits are cut off towards zero, not rounded, and the address is read from its lowest
        // byte up.
        Assert.Equal((-1.23f, "127.0.0.1", 0x3412), (FixFloat(-1.239f, 2), IPToStr(0x0100007F), NToH(0x1234)));
    }

    [Fact]
    public void TextCommandsReachTheirTargets()
    {
        Listener listener = new Scenelet("ear").Add<Listener>();
        // A command is split at its first comma, so "a,b" and "x,y" arrive as one text. A "cmd"
        // without a method, or for a scenelet that does not exist, does nothing.
        Array.ForEach(["apicmd isCN", "apicmd buy,a,b", "cmd ear", "cmd ear,Hear,x,y", "cmd no,Hear"], doStrCmd);
        Assert.Equal(["isCN:", "buy:a,b"], mSent);
        Assert.Equal("x,y", listener.Heard);

        doStrCmd("qrl https://example.org/");
        Assert.Single(OpenedUrls);
        Assert.True(MainLoop.IsQuitRequested);
    }

    [Fact]
    public void TheHostAnswersForIdsAndTheChineseScript()
    {
        var host = new FakeHostActivity { Answers = { ["GetUniquePsuedoID"] = "device", ["GetGAID"] = "" } };
        HostActivity.Current = host;
        // The prefix tells where the id came from: 3 for the device's own, used while the
        // advertising id is empty, and 1 for the advertising id.
        Assert.Equal("3-device", DeviceIMEI);
        host.Answers["GetGAID"] = "ads";
        Assert.Equal("1-ads", DeviceIMEI);
        AssetBundleUri.SaveImg2Gallery("shot.png");
        Assert.Equal("save_into_gallery(shot.png)", host.Calls[^1]);

        Device.Language = Language.Korean;
        // The tuple is evaluated left to right, so the count is taken after the call and shows
        // that the host was not asked. For Chinese it is asked, and its answer of 1 leads to "zh".
        Assert.Equal(("kor", 0), (GetCurLang(), mSent.Count));
        Device.Language = Language.ChineseTraditional;
        Assert.Equal(("zh", "isCN:"), (GetCurLang(), Assert.Single(mSent)));
    }

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private sealed class Listener : Behaviour
    {
        public string? Heard { get; private set; }

        public void Hear(string text) => Heard = text;
    }
}
