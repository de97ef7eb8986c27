/*
 * Runs the HTTP queue, the look-ups and the two kinds of ping against servers on the loopback
 * address. A request is queued with its path as the callback argument; Begin and Finish note that
 * path in mEvents, and a test pumps frames until the expected number of notes is there. What the
 * server received is then compared with what the callbacks reported, which separates resends from
 * answers. Static settings such as the extra root or the resolver are put back by the test that
 * changes them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Grelvo.Core;
using Grelvo.Platform.Services;
using Grelvo.Tests.Services;

namespace Grelvo.Tests.Core;

public class NetworkTests : EngineTest
{
    private readonly List<string> mEvents = [];

    /// <summary>
    /// The path picks the answer. "/silent" gets none, "/broken" claims 9 bytes but carries 3, so
    /// that reading it fails, and any path not named here echoes the method and whatever follows
    /// the last line break, which is the body.
    /// </summary>
    private readonly LoopbackServer mServer = new(request => request.Split(' ')[1] switch
    {
        "/silent" => null,
        "/broken" => LoopbackServer.Response(200, "cut", claimedLength: 9),
        "/missing" => LoopbackServer.Response(404, ""),
        "/moved" => Redirection("/a"),
        "/loop" => Redirection("/loop"),
        _ => LoopbackServer.Response(200, request.Split(' ')[0] + request.Split('\n')[^1]),
    });

    public NetworkTests() => HTTPWrapMgr.Create();

    public override void Dispose()
    {
        mServer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A bad URL still uses up a handle, which is why the fifth request has handle 4, but neither
    /// of its callbacks runs. The exception from the third request's callback is logged and the
    /// queue moves on to "/missing".
    /// </summary>
    [Fact]
    public void RequestsGoOneAtATimeInOrderPastBadUrlsAndFailingCallbacks()
    {
        int first = Queue("/a");
        HTTPWrapMgr.CreateHTTPRequest("no url", null, "bad", Begin, Finish);
        HTTPWrapMgr.CreateHTTPRequest(mServer.Url, null, null, null, (_, _) => throw new IOException("in a callback"));
        Queue("/missing");
        int last = Queue("/b", " body"u8.ToArray());
        RunUntilOutside(() => mEvents.Count == 6);

        Assert.Equal((0, 4), (first, last));
        Assert.Equal(
            ["/a", "/a Finished 200 GET", "/missing", "/missing Finished 404", "/b", "/b Finished 200 POST body"],
            mEvents);
        AssertError("in a callback");
    }

    [Fact]
    public void AnErrorIsResentThreeTimesAndATimeOutNever()
    {
        Queue("/broken", [1]);
        RunUntilOutside(() => mEvents.Count == 2);
        Assert.Equal(4, mServer.Requests.Count);

        // Shortened only after "/broken" is done, so that its tries cannot run into this limit.
        HTTPWrapMgr.Get().Timeout = TimeSpan.FromMilliseconds(100);
        Queue("/silent");
        RunUntilOutside(() => mEvents.Count == 4);

        Assert.Equal(["/broken", "/broken Error", "/silent", "/silent TimedOut"], mEvents);
        Assert.Equal(
            [1, 2, 3], TakeLog(LogLevel.Info).Select(line => int.Parse(line["HTTPRequest.Send retry ".Length..])));
    }

    [Fact]
    public void AServerThatHangsUpSeesARequestFourTimesAtMost()
    {
        // The handler returns without writing, so the client loses the connection before any byte
        // of an answer.
        using var hangsUp = new LoopbackServer((_, _, _) => Task.CompletedTask);
        HTTPWrapMgr.CreateHTTPRequest(hangsUp.Url + "/gone", null, "/gone", Begin, Finish);
        RunUntilOutside(() => mEvents.Count == 2);

        Assert.Equal(["/gone", "/gone Error"], mEvents);
        Assert.Equal(4, hangsUp.Requests.Count);
        Assert.Equal(3, TakeLog(LogLevel.Info).Count(line => line.StartsWith("HTTPRequest.Send retry ")));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AServerThatHangsUpSeesARequestFourTimesAtMostOverTlsAndKeptAlive(bool tls, bool keptAlive)
    {
        using X509Certificate2 certificate = LoopbackCertificate();
        X509Certificate2? trusted = HttpTransport.ExtraRoot;
        // The certificate is self-signed, so it has to be a root itself for the TLS cases to get
        // past the handshake. The setting is static and goes back in the finally block.
        HttpTransport.ExtraRoot = certificate;
        try
        {
            // The first request of a kept-alive connection is answered, and the connection stays open for the next.
            using var server = new LoopbackServer(async (request, client, stop) =>
            {
                string path = request.Split(' ')[1];
                if (path == "/a")
                    await client.WriteAsync(LoopbackServer.Response(200, "a", keepAlive: keptAlive), stop);
                else if (path == "/headers")
                    await client.WriteAsync(LoopbackServer.Response(200, "cut", claimedLength: 9, keptAlive), stop);
                await client.FlushAsync(stop);
                // After "/a" the stream stays open, so with keep-alive the next request can travel
                // on a connection that then dies under it. A transport that resent such a request
                // by itself would push the count above four.
                if (path != "/a")
                    await client.DisposeAsync();
            }, tls ? certificate : null, keptAlive);

            // With keep-alive a good request precedes each failing one, to leave an open
            // connection for it to reuse.
            string[] paths = keptAlive ? ["/a", "/gone", "/a", "/headers"] : ["/gone", "/headers"];
            foreach (string path in paths)
                HTTPWrapMgr.CreateHTTPRequest(server.Url + path, null, path, Begin, Finish);
            RunUntilOutside(() => mEvents.Count == paths.Length * 2);

            // Begin notes the bare path, so the lines with a space are the ones Finish wrote.
            Assert.All(mEvents.Where(line => line.Contains(' ')),
                line => Assert.EndsWith(line.StartsWith("/a") ? "Finished 200 a" : "Error", line));
            // Both sides are sorted, so the counts matter and not the order. With keep-alive that
            // makes 1 + 4 + 1 + 4 = 10 requests, otherwise 8.
            Assert.Equal(
                paths.SelectMany(path => Enumerable.Repeat(path, path == "/a" ? 1 : 4)).Order(),
                server.Requests.Select(request => request.Split(' ')[1]).Order());
            TakeLog(LogLevel.Info);
        }
        finally
        {
            HttpTransport.ExtraRoot = trusted;
        }
    }

    [Fact]
    public void AServerThatIsNotTrustedIsNotAsked()
    {
        using X509Certificate2 certificate = LoopbackCertificate();
        // This certificate is not made the extra root, so the handshake fails before the request
        // is sent and the server records nothing.
        using var server = new LoopbackServer((_, _, _) => Task.CompletedTask, certificate);
        HTTPWrapMgr.CreateHTTPRequest(server.Url + "/a", null, "/a", Begin, Finish);
        RunUntilOutside(() => mEvents.Count == 2);

        Assert.Equal(["/a", "/a Error"], mEvents);
        Assert.Empty(server.Requests);
        TakeLog(LogLevel.Info);
    }

    /// <summary>
    /// "/moved" costs two requests. "/loop" costs 51, the first and 50 followed redirections, after
    /// which the last 302 is handed over as a finished answer and not as an error.
    /// </summary>
    [Fact]
    public void RedirectionsAreFollowedAndALoopEndsWithItsLastAnswer()
    {
        Queue("/moved");
        Queue("/loop");
        RunUntilOutside(() => mEvents.Count == 4);

        Assert.Equal(["/moved", "/moved Finished 200 GET", "/loop", "/loop Finished 302"], mEvents);
        Assert.Equal(2 + 51, mServer.Requests.Count);
    }

    /// <summary>
    /// 64 MiB, four times the 16 MiB that the claimed length below exceeds by one byte. It bounds
    /// everything allocated during a request, so it leaves room for a buffer that is reallocated as
    /// it grows.
    /// </summary>
    private const long MostBufferedForAnAnswer = 64 << 20;

    /// <summary>
    /// Without a length the client has to count the bytes as they come; with one it can refuse on
    /// the headers alone. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData((16 << 20) + 1)]
    public void AnAnswerOverTheCapFailsWithinABoundedBufferAndIsNotAskedForAgain(int? claimedLength)
    {
        byte[] headers = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n"
            + (claimedLength == null ? "" : $"Content-Length: {claimedLength}\r\n") + "\r\n");
        byte[] chunk = new byte[1 << 16];
        // The count is of the whole process, where tests of other collections may be allocating meanwhile: one request
        // of three within the bound shows the buffer bounded, as an unbounded one overshoots in every request.
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > MostBufferedForAnAnswer; attempt++)
        {
            using var large = new LoopbackServer(async (_, client, stop) =>
            {
                await client.WriteAsync(headers, stop);
                // The body has no end: the loop stops only when a write fails or is cancelled, so
                // the client has to break off by itself.
                while (true)
                    await client.WriteAsync(chunk, stop);
            });
            // The wait below counts two events, so those of an earlier attempt must go first.
            mEvents.Clear();
            long before = GC.GetTotalAllocatedBytes();
            HTTPWrapMgr.CreateHTTPRequest(large.Url + "/large", null, "/large", Begin, Finish);
            RunUntilOutside(() => mEvents.Count == 2);
            fewest = Math.Min(fewest, GC.GetTotalAllocatedBytes() - before);

            Assert.Equal(["/large", "/large Error"], mEvents);
            // A single request and no retry line show that this error, unlike a broken answer, is
            // not resent.
            Assert.Single(large.Requests);
            Assert.Empty(TakeLog(LogLevel.Info));
        }
        Assert.InRange(fewest, 0, MostBufferedForAnAnswer);
    }

    [Fact]
    public void ARequestWithdrawnInFlightStillFinishesAndTakesNoOtherWithIt()
    {
        int flying = Queue("/a");
        Queue("/b");
        int waiting = Queue("/never");
        Queue("/c");
        // Lets "/a" start. Without these frames it would still be waiting when it is stopped, and
        // would be dropped as "/never" is.
        RunFrames();
        // Handle 99 belongs to no request and must be ignored.
        foreach (int handle in new[] { flying, waiting, 99 })
            HTTPWrapMgr.StopHTTPRequest(handle);
        RunUntilOutside(() => mEvents.Count == 6);

        // Only the paths are compared, which leaves open the state in which the withdrawn "/a"
        // finishes.
        Assert.Equal(["/a", "/a", "/b", "/b", "/c", "/c"], mEvents.Select(line => line[..2]));
    }

    /// <summary>
    /// "/silent" has begun but gets no Finish, and "/never" does not even begin. Since "/silent" is
    /// never answered, "/a" can only run if Destroy also frees the place it held in the queue.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyDropsEverythingSilentlyAndTheQueueGoesOn(bool withdrawnFirst)
    {
        int flying = Queue("/silent");
        Queue("/never");
        RunFrames();
        if (withdrawnFirst)
            HTTPWrapMgr.StopHTTPRequest(flying);
        HTTPWrapMgr.Destroy();
        Queue("/a");
        RunUntilOutside(() => mEvents.Count == 3);

        Assert.Equal(["/silent", "/a", "/a Finished 200 GET"], mEvents);
    }

    [Fact]
    public void ALookUpThatFailsReturnsAtOnceAndLeavesNothingBehind()
    {
        Assert.Equal("127.0.0.1", ze_rovuduza.gethostip("localhost"));
        Assert.True(IPAddress.IsLoopback(ze_rovuduza.GetAddressFromHost("localhost")!));

        var watch = Stopwatch.StartNew();
        Assert.Equal("", ze_rovuduza.GetIPFromHost("bad..name"));
        Assert.Equal(-1, ze_rovuduza.MyPingByUDP("localhost", 3000));
        // The ping was given 3000 ms, so staying below that shows it gave up on the failure and
        // did not wait out its limit.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 2900);
        Assert.Equal(3, TakeLog(LogLevel.Info).Count(line => line.StartsWith("dns rst diff: ")));

        // The ports are, in turn, no number, negative, above 65535, too large for an int and led
        // by a blank. Each is refused with -1 and a logged line.
        Assert.All(["localhost:port", "localhost:-7", "localhost:70000", "localhost:99999999999", "localhost: 7"],
            endpoint => Assert.Equal(-1, ze_rovuduza.MyPingByUDP(endpoint, 1)));
        Assert.All(TakeLog(LogLevel.Error), line => Assert.StartsWith("[ze_rovuduza] not an endpoint : localhost:", line));
    }

    [Fact]
    public void TheLateAnswerOfATimedOutLookUpIsNotTakenForTheNextHost()
    {
        var installed = (ze_rovuduza.Resolver, ze_rovuduza.LookUpLimit);
        TaskCompletionSource<IPAddress[]> slow = new(), silent = new();
        ze_rovuduza.LookUpLimit = TimeSpan.FromMilliseconds(20);
        // Asking for the second host first completes the look-up of "slow", which has already
        // timed out, and then returns a task that never ends. If late answers landed in a shared
        // place, "next" would be given 192.0.2.1.
        ze_rovuduza.Resolver = (host, _) =>
        {
            if (host == "slow")
                return slow.Task;
            slow.SetResult([IPAddress.Parse("192.0.2.1")]);
            return silent.Task;
        };

        // The elements are evaluated left to right, so "slow" has run out of time before "next" is
        // asked for.
        string[] found = [ze_rovuduza.GetIPFromHost("slow"), ze_rovuduza.GetIPFromHost("next")];
        (ze_rovuduza.Resolver, ze_rovuduza.LookUpLimit) = installed;

        Assert.Equal(["", ""], found);
    }

    /// <summary>
    /// An answer from the pinged address counts, one from another address does not, and a stranger
    /// who speaks first must not end the wait for the right one.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 10000, true)]
    [InlineData("127.0.0.2", 200, false)]
    [InlineData("127.0.0.2 127.0.0.1", 10000, true)]
    public async Task OnlyThePingedAddressCanAnswer(string answerers, int timeout, bool counts)
    {
        using var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The ping blocks the test's thread and Receive blocks as well, so the server side gets a
        // thread of its own.
        Task<byte[]> heard = Task.Factory.StartNew(() =>
        {
            IPEndPoint? client = null;
            byte[] probe = server.Receive(ref client);
            foreach (string answerer in answerers.Split(' '))
            {
                // Port 0 gives each speaker a fresh port, so an accepted answer need not come from
                // the port that was pinged, just from its address.
                using var speaker = new UdpClient(new IPEndPoint(IPAddress.Parse(answerer), 0));
                speaker.Send("x"u8, client);
            }
            return probe;
        }, TaskCreationOptions.LongRunning);

        int time = ze_rovuduza.MyPingByUDP(server.Client.LocalEndPoint!.ToString()!, timeout);

        Assert.Equal("req"u8.ToArray(), await heard);
        // Where no answer counts, the range shrinks to -1 alone.
        Assert.InRange(time, counts ? 0 : -1, counts ? timeout : -1);
    }

    /// <summary>
    /// A 20-byte IPv4 header, whose 0x45 means version 4 and five words, stands before each
    /// message. The messages are an echo reply with our identifier, an echo request, an unreachable
    /// notice, a reply with another identifier and one that is too short.
    /// </summary>
    [Theory]
    [InlineData("0000ffff2d000000", true)]
    [InlineData("0800ffff2d000000", false)]
    [InlineData("0301ffff2d000000", false)]
    [InlineData("0000ffff2e000000", false)]
    [InlineData("0000", false)]
    public void OnlyOurOwnEchoReplyCounts(string message, bool counts) =>
        Assert.Equal(counts, IcmpPacket.IsOurEchoReply([0x45, .. new byte[19], .. Convert.FromHexString(message)]));

    /// <summary>
    /// The checksum follows from the rest: 0800 + 2D00 + 12 times 2323 is 1DAA4, folding the carry
    /// gives DAA5, and its complement is 255A.
    /// </summary>
    [Fact]
    public void TheEchoRequestHasFixedBytes() => Assert.Equal(
        "0800255A2D000000" + string.Concat(Enumerable.Repeat("23", 24)),
        Convert.ToHexString(IcmpPacket.EchoRequest().Serialize()));

    /// <summary>Trusted only where a test makes it the extra root.</summary>
    private static X509Certificate2 LoopbackCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=loopback", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The client compares the host in the URL with these names, so even a trusted certificate
        // would be refused without the address.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    private static byte[] Redirection(string path) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 302 Found\r\nLocation: {path}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    private int Queue(string path, byte[]? body = null) =>
        HTTPWrapMgr.CreateHTTPRequest(mServer.Url + path, body, path, Begin, Finish);

    private void Begin(HttpRequest request, object? name) => mEvents.Add($"{name}");

    /// <summary>
    /// Trim removes the blanks that a missing response or an empty text leaves, as in "/broken
    /// Error" or "/missing Finished 404".
    /// </summary>
    private void Finish(HttpRequest request, object? name) =>
        mEvents.Add($"{name} {request.State} {request.Response?.StatusCode} {request.Response?.Text}".Trim());
}
