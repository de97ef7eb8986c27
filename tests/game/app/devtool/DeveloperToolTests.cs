/*
 * Tests the game's TCP link to a developer tool, with ToolListener in the part of the tool.
 * StartConnected launches the whole game and lets its TcpClient call, while StartStream puts a
 * bare CSharpTcpStream on a socket. Both listen first, then connect, then accept. A frame carries
 * a text and optional bytes, and frames arrive in the order sent, so the helpers read up to a
 * known last line instead of waiting for silence.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Grelvo.App;
using Grelvo.Core;
using TcpClient = Grelvo.App.TcpClient;

namespace Grelvo.Tests.App;

public sealed class DeveloperToolTests : GameTest
{
    private readonly ToolListener mTool = new();

    public override void Dispose()
    {
        // The game's side is shut down first, while the tool at the other end still exists.
        base.Dispose();
        mTool.Dispose();
    }

    [Fact]
    public void AConfiguredToolGetsTheGreetingTheDeviceTheLogAndASampleEachSecond()
    {
        StartConnected();
        Assert.Equal("""{"event":"log","type":"Warning","text":"GMTool client connected"}""", mTool.Receive().Text);
        JsonObject device = JsonNode.Parse(mTool.Receive().Text)!.AsObject();
        // A JsonObject keeps the order of its properties, so this also checks that "event" comes
        // first. The 14 include it.
        Assert.Equal(("event", "SystemInfo", 14), (device.First().Key, device["event"].AsString, device.Count));
        Assert.Equal($"{Environment.ProcessorCount}", device["Engine.SystemInfo.processorCount"].AsString);

        Game.RunUntilOpen("Lobby");
        Game.RunSeconds(2.1);
        // The braces must arrive as they are; a message without arguments is not treated as a
        // format.
        FWDebugUtil.LogWarning("as {0} written");
        Lua("same(Talvik.GetGMConnected(), true)");
        List<(string Text, byte[] Data)> frames =
            ReceiveUpTo("""{"event":"log","type":"Warning","text":"as {0} written"}""");

        byte[] data = frames.Last(frame => frame.Text == """{"event":"StatInfo"}""").Data;
        // The data is twelve 32-bit numbers: the first is 60 or 61, the next six are not zero and
        // the last five are.
        uint[] sample = [.. MemoryMarshal.Cast<byte, uint>(data)];
        Assert.InRange(sample[0], 60u, 61u);
        Assert.DoesNotContain(0u, sample[1..7]);
        Assert.Equal(new uint[5], sample[7..]);
    }

    [Fact]
    public void TheEnginesConsoleIsForwardedOnceAlsoAfterAReconnection()
    {
        StartConnected();
        TcpClient.ReconnectServer(mTool.Address);
        // A reconnection waits about five seconds before it calls, so at 4.9 s the client is idle
        // and the tool has no caller.
        Game.RunSeconds(4.9);
        Assert.False(TcpClient.instance!.IsConnecting || mTool.HasCaller);
        AcceptCall();

        EngineLog.Warning("careful");
        // The exception is really thrown and caught, as only then does it have the stack trace
        // that is matched below.
        EngineLog.Exception(Assert.Throws<FormatException>(() => int.Parse("x")));
        EngineLog.Error("wrong");
        TakeLog(LogLevel.Error);

        (string Type, string Text)[] lines = [.. TakeToolLog().Where(line => line.Type.StartsWith("Verbose"))];
        // Three lines for three messages: a listener left over from the first connection would
        // double them. An exception and an error share one type.
        Assert.Equal(["VerboseWarning", "VerboseError", "VerboseError"], lines.Select(line => line.Type));
        Assert.Equal("careful", lines[0].Text);
        Assert.Matches("^<UncaughtException>: FormatException: .*\nStackTrack:\n +at ", lines[1].Text);
        Assert.StartsWith("<Error>: wrong\nStackTrack:\n", lines[2].Text);
    }

    /// <summary>
    /// The pieces differ in how much they grow on the way: a plain letter, a control character that
    /// JSON must escape, and characters of several bytes, one of them a surrogate pair that a cut
    /// could split.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("\u0001")]
    [InlineData("é😀")]
    public void ALineOverTheLimitIsCutAndLinesOfManyThreadsArriveWhole(string piece)
    {
        StartConnected();
        string line = string.Concat(Enumerable.Repeat(piece, 3_000_000));

        Parallel.For(0, 4, _ => FWDebugUtil.LogError(line));

        string[] received = [.. TakeToolLog().Where(entry => entry.Type == "Error").Select(entry => entry.Text)];
        Assert.Equal(4, received.Length);
        // The comparison is by char, so a cut through a surrogate pair or an escape would no
        // longer be a beginning of the line. Frames mixed up between threads would already fail to
        // parse.
        Assert.All(received, cut => Assert.True(cut.Length > 100_000 && line.AsSpan().StartsWith(cut)));
    }

    [Fact]
    public void SplitJoinedAndLargeFramesAreReadInOrder()
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        CSharpTcpStream stream = StartStream(socket);
        // The largest data that a frame may carry.
        byte[] large = [.. Enumerable.Range(0, CSharpTcpStream.k_pkg_data_max).Select(i => (byte)i)];

        // One byte at a time, so the reader has to piece together both the header and the body.
        // The next call does the opposite and sends four frames at once.
        foreach (byte one in ToolListener.Frame("é", 7))
            mTool.Send([one]);
        mTool.Send([.. ToolListener.Frame("a"), .. ToolListener.Frame("large", large), .. ToolListener.Frame("b")]);

        foreach ((string text, byte[]? data) in new[] { ("é", [7]), ("a", null), ("large", large), ("b", null) })
        {
            RunUntilOutside(() => stream.Peek() && stream.TopMsg != null);
            Assert.Equal(text, stream.TopMsg!.text);
            Assert.Equal(data, stream.TopMsg.data);
        }
        // The size is reckoned from the most bytes that UTF-8 may need, three for each char and
        // for one more: (699,050 + 1) × 3 = 2,097,153.
        Assert.Contains("TCPStream data_max : 2097153",
            Assert.Throws<ArgumentException>(() => stream.SendText(new string('a', 699_050))).Message);
        stream.Close();
        Assert.False(stream.Peek());
    }

    [Fact]
    public void AToolThatStopsReadingGetsTheNewestFramesWholeInOrderAndEachSampleAsItWas()
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        CSharpTcpStream stream = StartStream(socket);

        // About 40 MB in all, which nobody reads while it is sent, so the queue has to drop lines.
        const int Lines = 40_000;
        string padding = new('x', 1000);
        long most = 0;
        for (int line = 0; line < Lines; line++)
        {
            stream.SendText($"{line} {padding}");
            most = Math.Max(most, stream.WaitingBytes);
        }
        byte[] sample = CSharpTcpStream.MakeBuffer(new JsonObject { ["event"] = "StatInfo" }, 4);
        foreach (byte value in new byte[] { 1, 2, 3 })
        {
            // The same array is changed after each send, the last time without sending it. The
            // tool must still get 1 and 2, so a send has to keep its own copy.
            sample[^1] = value;
            if (value < 3)
                stream.SendRaw(sample);
        }
        // The peak shows that the queue was really filled, at least by half, and did not go over
        // its limit.
        Assert.InRange(most, CSharpTcpStream.MaxWaitingBytes / 2, CSharpTcpStream.MaxWaitingBytes);

        List<int> received = [];
        (string Text, byte[] Data) frame;
        // Lines begin with their number and samples with a brace, so this ends at the first
        // sample.
        while ((frame = mTool.Receive()).Text[0] != '{')
            received.Add(int.Parse(frame.Text.Split(' ')[0]));
        Assert.Equal((1, 2), (frame.Data[^1], mTool.Receive().Data[^1]));
        Assert.Equal(received.Order(), received);
        Assert.Equal(received.Count, received.Distinct().Count());
        // Some lines must be lost and some kept. The last one sent must be among those kept, as
        // the oldest are dropped first.
        Assert.InRange(received.Count, 1000, Lines - 1000);
        Assert.Equal(Lines - 1, received[^1]);
        stream.Close();
    }

    /// <summary>
    /// Sizes that a header may not have: a text of zero or negative length, negative data, data
    /// over the limit, and two whose sum overflows an int.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, -1)]
    [InlineData(1, 2_097_153)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(100, 0)] // Sound, but the tool goes away before the text.
    public void GarbageClosesTheConnectionAndTheGameGoesOn(int textSize, int dataSize)
    {
        StartConnected();

        // The first frame has a sound header but three bytes that are not valid UTF-8. The header
        // after it is the one under test.
        mTool.Send([.. ToolListener.Header(3, 0), 0xff, 0, 0xfe, .. ToolListener.Header(textSize, dataSize)]);
        if (textSize == 100)
            mTool.HangUp();
        RunUntilOutside(() => !TcpClient.Connected);

        FWDebugUtil.LogError("dropped");
        Game.RunUntilOpen("Lobby");
    }

    [Fact]
    public void OnlyAReconnectionIsRetriedAndOnlyAConnectedClientIsRemoved()
    {
        // The tool does not listen yet, so this first call fails.
        Lua($"Talvik.SetGMConfig('server_ip', '{mTool.Address}') Talvik.GMLoad()");
        TcpClient first = TcpClient.instance!;
        RunUntilOutside(() => !first.IsConnecting);
        // Longer than the five seconds after which a reconnection would try again, so the same
        // client shows that a first call is not repeated.
        Game.RunSeconds(6);
        // None of these may replace the client: it is not connected, so there is nothing to
        // remove, "nowhere" is no address, and a second load keeps what is there.
        Lua("Talvik.GMReconnect(true) Talvik.GMReconnect(false, 'nowhere') Talvik.GMLoad()");
        Assert.Same(first, TcpClient.instance);

        Lua($"Talvik.GMReconnect(false, '{mTool.Address}')");
        TcpClient second = TcpClient.instance!;
        // This call fails as well, but it is a reconnection, so another client takes its place.
        // Only then does the tool begin to listen.
        RunUntilOutside(() => TcpClient.instance != second);
        mTool.Listen();
        AcceptCall();

        Lua("Talvik.GMReconnect(true) same(Talvik.GetGMConnected(), false)");
        Assert.Null(TcpClient.instance);
        mTool.ReadToEnd();
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("""{"server_ip": 5}""")]
    [InlineData("""{"server_ip": "::1"}""")]
    [InlineData("""{"server_ip": "localhost"}""")]
    public void SettingsWithoutAnAddressLeaveTheToolOff(string settings)
    {
        string path = WriteFile("gh/GMTool.json", Encoding.UTF8.GetBytes(settings));
        // Setting nil removes a key, while an empty text is stored but read back as nil. The file
        // then holds just the two keys, whatever it held before.
        Lua("""
            Talvik.SetGMConfig("server_ip", nil)
            Talvik.SetGMConfig("blank", "")
            Talvik.SetGMConfig("name", "é")
            same(Talvik.GetGMConfig("name"), "é", Talvik.GetGMConfig("blank"), nil)
            fails("[SafeCall]", Talvik.GetGMConfig)
            local IsIP = Talvik.StrIsIP
            same(IsIP("10.0.0.1"), true, IsIP("::1"), true, IsIP("10.0.0.256"), false, IsIP(7), false, IsIP({}), false)
            """);

        Assert.Null(TcpClient.instance);
        Assert.Equal("""{"blank":"","name":"é"}""", File.ReadAllText(path));
    }

    /// <summary>Starts the game as it ships, with its log off, and with the tool's address in the settings.</summary>
    private void StartConnected()
    {
        mTool.Listen();
        WriteFile("gh/GMTool.json", Encoding.UTF8.GetBytes($$"""{"server_ip": "{{mTool.Address}}"}"""));
        Launch();
        // Lines for the tool must not depend on the game's own log.
        FWDebugUtil.EnableLog = false;
        AcceptCall();
    }

    /// <summary>A stream of the game's side on a socket that the tool has accepted, without a client around it.</summary>
    private CSharpTcpStream StartStream(Socket socket)
    {
        mTool.Listen();
        // Connecting before Accept works on one thread because the listening socket queues the
        // call.
        socket.Connect(mTool.Address, TcpClient.port);
        mTool.Accept();
        var stream = new CSharpTcpStream(socket);
        stream.Start();
        return stream;
    }

    private void AcceptCall()
    {
        // Once the client is connected its call is waiting in the queue, so Accept finds it there.
        RunUntilOutside(() => TcpClient.Connected);
        mTool.Accept();
    }

    private List<(string Text, byte[] Data)> ReceiveUpTo(string last)
    {
        List<(string Text, byte[] Data)> frames = [];
        // The last frame is taken off the connection too, but is not returned.
        while (mTool.Receive() is var frame && frame.Text != last)
            frames.Add(frame);
        return frames;
    }

    private IEnumerable<(string Type, string Text)> TakeToolLog()
    {
        // This line marks the end of what was logged so far. It is sent and read up to at the call
        // itself, while the parsing waits until the result is enumerated. Frames that are no log
        // lines, such as samples, are left out.
        TcpClient.fprintf(LOG_TYPE.None, "{0}", "end");
        return ReceiveUpTo("""{"event":"log","type":"None","text":"end"}""")
            .Select(frame => JsonNode.Parse(frame.Text)!)
            .Where(message => message["event"].AsString == "log")
            .Select(message => (message["type"].AsString, message["text"].AsString));
    }
}
