/*
 * Exercises the platform services against real files, loopback sockets and the running computer.
 * The file tests break a write or a read on purpose and then check what is left on disk. The
 * preference tests stand in for a restart by pointing Device.DataFolder at another folder and
 * back, so that what they read on return has to come from the saved file. The network tests open
 * their own loopback listener, one answering with a body cut short and one never accepting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Services;

public class ServicesTests : EngineTest
{
    [Fact]
    public void AWriteThatFailsHalfWayOrWouldPassItsLimitLeavesTheOldFileAndNoLitter()
    {
        string path = Path.Join(DataFolder, "save");
        // "old" is exactly three bytes, so this also shows that the limit itself is still allowed.
        AtomicFile.Write(path, "old"u8, limit: 3);

        // Two bytes, within the limit, reach the stream before the exception, so the failure comes
        // in the middle of a write.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("ne"u8);
            throw new IOException("The disk is full.");
        }, limit: 3));
        var overLimit = Assert.Throws<IOException>(() => AtomicFile.Write(path, "four"u8, limit: 3));
        Assert.Contains("limit of 3 bytes", overLimit.Message);
        // Through a stream the length is not known beforehand, so the limit has to be noticed
        // while writing.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream => stream.Write("four"u8), limit: 3));

        // Assert.Single fails if a half-written file lies beside the old one, so this checks both
        // the litter and the content.
        Assert.Equal("old", File.ReadAllText(Assert.Single(Directory.GetFiles(DataFolder))));
    }

    [Fact]
    public void TheTreeKeepsMemberOrderAndFailsAtOnceOnBadText()
    {
        // The order z, a, m would show any sorting, and "é<" would show escaping, which
        // System.Text.Json does by default.
        const string text = """{"z":1,"a":[true,null,"é<"],"m":2.5}""";
        Assert.Equal(text, Json.Write(Json.Parse("\uFEFF" + text)));
        Assert.Null(Json.Parse(" "));
        // The duplicate sits one level down and no member is read, so Parse itself has to find it.
        Assert.ThrowsAny<JsonException>(() => Json.Parse("""{"a":{"b":1,"b":2}}"""));
    }

    [Theory]
    [InlineData("""{"Count":5,"Name":"cut""")]
    [InlineData("""{"Count":5,"Name":7}""")]
    [InlineData("[]")]
    public void MalformedTextOverwritesNothing(string text)
    {
        // In the first two cases a valid Count of 5 comes before the error, so filling the record
        // while reading would leave 5 behind.
        var record = new Record();
        Assert.ThrowsAny<JsonException>(() => Json.Overwrite(text, record));
        Assert.Equal("""{"Count":1,"Name":"first"}""", Json.Write(record));
    }

    [Fact]
    public void PreferencesOutliveTheRunAndSurviveADamagedFile()
    {
        Preferences.Set("kept", "值");
        Preferences.Set("dropped", "x");
        Preferences.Delete("dropped");

        Device.DataFolder = Path.Join(DataFolder, "other");
        // Written after the switch of folder and before the first Get, so that the damaged text is
        // what gets loaded.
        File.WriteAllText(Path.Join(Device.DataFolder, "preferences.json"), "{\"kept\":");
        Assert.Equal("none", Preferences.Get("kept", "none"));
        AssertError("preferences.json");

        Device.DataFolder = DataFolder;
        Assert.Equal(("值", false), (Preferences.Get("kept"), Preferences.Has("dropped")));
    }

    /// <summary>A file too large to be read again would forget every preference at the next start.</summary>
    [Fact]
    public void APreferenceTooLargeForTheFileIsNotWrittenAndTheOthersAreKept()
    {
        Preferences.Set("version", "1.0.1");
        // The digits alone take up the whole limit, and the key and quotes around them go past it.
        Preferences.Set("version", new string('9', (int)DataFile.MiB));
        AssertError("limit of 1048576 bytes");

        // Refused in this run too, so that the changes after it are written.
        Assert.Equal("1.0.1", Preferences.Get("version"));
        Preferences.Set("later", "kept");
        // A refused new key has to vanish again, whereas a refused change above has to go back to
        // its former value.
        Preferences.Set("blob", new string('9', (int)DataFile.MiB));
        AssertError("limit of 1048576 bytes");
        Assert.False(Preferences.Has("blob"));

        Device.DataFolder = Path.Join(DataFolder, "other");
        Assert.False(Preferences.Has("version"));
        Device.DataFolder = DataFolder;
        Assert.Equal(
            ("1.0.1", "kept", false), (Preferences.Get("version"), Preferences.Get("later"), Preferences.Has("blob")));
    }

    [Theory]
    [InlineData("pt_BR.UTF-8", Language.Portuguese)]
    [InlineData("zh_TW", Language.ChineseTraditional)]
    [InlineData("zh_CN.UTF-8", Language.ChineseSimplified)]
    [InlineData("C.UTF-8", Language.English)]
    [InlineData("is_IS", Language.Other)]
    public void TheLanguageComesFromTheLocaleName(string name, Language language) =>
        Assert.Equal(language, Locale.Parse(name));

    [Fact]
    public void OnlyUrlsAreOpened()
    {
        // The file address is a well-formed URI and is still refused; the web address must arrive
        // with its "&" and ";" untouched.
        foreach (string text in new[] { "--help", "/bin/sh", "file:///etc/passwd", "https://example.org/?a=1;b" })
            Device.OpenUrl(text);
        Assert.Equal("https://example.org/?a=1;b", Assert.Single(OpenedUrls).AbsoluteUri);
    }

    [Fact]
    public void TheComputerDescribesItself()
    {
        Assert.Equal(Computer.UniqueId, Computer.UniqueId);
        Assert.All([Computer.Model, Computer.Processor, Computer.UniqueId], Assert.NotEmpty);
        // The cast comes before the shift because 2048 megabytes in bytes no longer fit an int.
        Assert.InRange(Computer.ProcessBytesUsed, 1, (long)Computer.MemoryMegabytes << 20);
    }

    [Fact]
    public async Task ADownloadAsksForItsRangeAndFailsWhenCutOff()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Response(206, "half", claimedLength: 8));
        using HttpResponseMessage response = await HttpTransport.OpenRangeAsync(new Uri(server.Url), 1000, default);

        // The line break right after the dash shows that the range has no end.
        Assert.Contains("Range: bytes=1000-\n", Assert.Single(server.Requests));
        await using Stream body = await response.Content.ReadAsStreamAsync();
        // Four of the eight claimed bytes arrive. The response must be handed over before its body
        // is read, or the failure would already come at the opening.
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(Stream.Null));
    }

    [Fact]
    public void AConnectionThatIsNeverAcceptedTimesOutAsSuch()
    {
        // Once the backlog is full, the system leaves further connections unanswered.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        // Takes the place in the queue, so that the request's own connection goes unanswered.
        using var filler = new TcpClient();
        filler.Connect((IPEndPoint)listener.LocalEndPoint!);

        using var request = new HttpRequest(new Uri($"http://{listener.LocalEndPoint}"));
        request.ConnectTimeout = TimeSpan.FromMilliseconds(50);
        request.Send();
        RunUntilOutside(() => request.IsFinal);

        Assert.Equal(HttpState.ConnectionTimedOut, request.State);
    }

    internal sealed class Record
    {
        public int Count = 1;
        public string Name = "first";

        /// <summary>
        /// Were it written, the JSON compared in MalformedTextOverwritesNothing would hold a third
        /// member.
        /// </summary>
        [JsonIgnore]
        public int NotAField { get; set; }
    }
}
