/*
 * Sends the Lua web request and ping functions to servers on the local machine and checks
 * callbacks, bodies and errors. Each test has its own loopback server, whose address scripts read
 * from the global url. Requests finish while frames run, so a script sets the global done in its
 * last callback and RunUntilDone waits for it before anything is checked.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Grelvo.Core;
using Grelvo.LuaApi;
using Grelvo.Tests.Services;

namespace Grelvo.Tests.LuaApi;

public sealed class HttpRequestTests : LuaTest
{
    /// <summary>Answers "/STATUS" with that status, and never answers "/wait".</summary>
    private readonly LoopbackServer mServer = new(request => request.Split(' ')[1] switch
    {
        "/wait" => null,
        "/304" => LoopbackServer.Response(304, ""),
        "/broken" => LoopbackServer.Response(200, "cut", claimedLength: 9),
        string path => LoopbackServer.Response(int.Parse(path[1..]), "a\0\xC3\xA9"),
    });

    /// <summary>
    /// The limit is static, so its value is kept here and put back in Dispose; otherwise the ping
    /// test would shorten pings in later tests.
    /// </summary>
    private readonly int mLongestPing = LuaToHttpRequest.LongestPingMilliseconds;

    public HttpRequestTests()
    {
        SetGlobal("url", mServer.Url);
        HTTPWrapMgr.Create();
    }

    public override void Dispose()
    {
        LuaToHttpRequest.LongestPingMilliseconds = mLongestPing;
        mServer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void RequestsReportInOrderWithTheirStatusAndBody()
    {
        RunUntilDone("""
            seen = {}
            local function note(request) table.insert(seen, tostring(request.error)) end
            Talvik.NetWWWRequest(url:sub(8) .. "/404", "", note, note)
            Talvik.NetStopWWWRequest(Talvik.NetWWWRequest(url .. "/500", nil, note, note))
            Talvik.NetStopWWWRequest(999)
            Talvik.NetWWWRequest(url:upper() .. "/304", nil, function() error("oops") end, note)
            Talvik.NetWWWRequest(url .. "/204")
            Talvik.NetWWWRequest(url .. "/200", "x\0\255", nil, function(request)
                text, bytes, done = request.dataAsText, request.bytes, true
            end)
            """);
        // The body is four bytes, a, NUL and the two UTF-8 bytes of é. The text therefore has
        // three characters, and bytes[2], counted from zero, is 0xC3 = 195.
        Lua("""same(table.concat(seen, ","), "No Exception,404,nil", text, "a\0é", bytes.Length, 4, bytes[2], 195)""");
        AssertError("[PCall error]test:6: oops");
        // The stopped /500 request never reached the server. A nil or empty body sends a GET and
        // other text a POST.
        Assert.Equal(
            ["GET /404", "GET /304", "GET /204", "POST /200"],
            mServer.Requests.Select(request => request.Split(" HTTP")[0]));
        Assert.EndsWith("\nx\0\xFF", mServer.Requests.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void ARequestWithoutAResponseHasOnlyAnError()
    {
        // The server promises 9 bytes for /broken and sends 3, so that request ends with an error
        // and no body. A nil address still returns a number, but neither callback runs.
        RunUntilDone("""
            Talvik.NetWWWRequest(url .. "/wait", nil, function(request) request:Dispose() end, function(request)
                disposed = request
            end)
            unnamed = Talvik.NetWWWRequest(nil, nil, function() heard = true end, function() heard = true end)
            Talvik.NetWWWRequest(url .. "/broken", nil, nil, function(request) broken, done = request, true end)
            """);
        Lua("""
            same(disposed.error, "No Exception", broken.error:find("\n") ~= nil, true, type(unnamed), "number", heard, nil)
            fails("[SafeCall] : exception", function() return broken.bytes end)
            fails("[SafeCall] : exception", function() return disposed.dataAsText end)
            fails("unknown member name error", function() return HTTPRequest.error end)
            fails("Usage: ", broken.Dispose, 5)
            fails("Converter : bad function", Talvik.NetWWWRequest, url, nil, 5)
            same(Talvik.NetGetPing("", 10), -1, Talvik.NetGetPing("localhost:no port", 10), -1)
            """);
        AssertError("[ze_rovuduza] not an endpoint : localhost:no port");
        Assert.Contains(TakeLog(LogLevel.Warning), line => line.Contains("[HTTPWrapMgr] bad url : http://"));
    }

    [Fact]
    public void APingDoesNotHoldTheGameUpForAsLongAsAScriptLikes()
    {
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The script asks for 30000 ms while the limit is 20. The range allows a little timer
        // slack below 20 and stays under 30000, so it fails if the script's own wait is used.
        LuaToHttpRequest.LongestPingMilliseconds = 20;
        var waited = Stopwatch.StartNew();
        Lua($"same(Talvik.NetGetPing('{silent.Client.LocalEndPoint}', 30000), -1)");
        Assert.InRange(waited.ElapsedMilliseconds, 15, 20_000);
    }

    /// <summary>
    /// The script has to set done in a callback, or the wait has nothing to end it.
    /// </summary>
    private void RunUntilDone(string script)
    {
        Lua(script);
        RunUntilOutside(() => GetGlobal<bool>("done"));
    }
}
