using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "HTTPRequest", and the functions of the system table that reach the network.</summary>
public static class LuaToHttpRequest
{
    /// <summary>The game stands still while it waits.</summary>
    internal static int LongestPingMilliseconds { get; set; } = 10_000;

    public static void Register()
    {
        using (RgsClass<HttpRequest>("HTTPRequest"))
        {
            PropertyX("error", _ => PutError(Self("error")));
            PropertyX("bytes", L => LuaRuntimeMgr.PushArray(L, Response("bytes").Body));
            PropertyX("dataAsText", _ => Put(Response("dataAsText").Text));
            FunctionX("Dispose", () => (Request ?? throw new LuaError("Usage: request:Dispose()")).Dispose());
        }
    }

    /// <summary>Adds the functions to the module that is open.</summary>
    public static void AddFunctions()
    {
        FunctionX("NetWWWRequest", NetWWWRequest);
        FunctionX("NetStopWWWRequest", () => HTTPWrapMgr.StopHTTPRequest(Get<int>(1)));
        FunctionX("NetGetPing", NetGetPing);
    }

    private static HttpRequest? Request => LuaToAddonMgr.Weak.GetObject(1) as HttpRequest;

    private static int NetWWWRequest(LuaStack L)
    {
        // A missing url reads as "", as other texts do. "http://" is no url, so the queue drops it without a call.
        string url = Get<string>(1) ?? "";
        bool hasScheme = url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        byte[]? post = L.ToBytes(2) is { IsEmpty: false } body ? body.ToArray() : null;
        var callbacks = new RefWeaks(GetFunction(3), GetFunction(4));
        return Put(HTTPWrapMgr.CreateHTTPRequest(
            hasScheme ? url : "http://" + url, post, callbacks, OnBeginHTTP, OnCompleteHTTP));
    }

    private static int NetGetPing(LuaStack L) =>
        Put(ze_rovuduza.MyPingByUDP(Get<string>(1) ?? "", Math.Min(Get<int>(2), LongestPingMilliseconds)));

    private static void OnBeginHTTP(HttpRequest http, object? data) => CallHTTPFunc(http, ((RefWeaks)data!).Begin);

    private static void OnCompleteHTTP(HttpRequest http, object? data)
    {
        using var callbacks = (RefWeaks)data!;
        CallHTTPFunc(http, callbacks.Complete);
    }

    private static void CallHTTPFunc(HttpRequest http, LuaFunction? callback)
    {
        if (callback != null)
            VCall(callback, http);
    }

    /// <summary>Nil on success, the status of any other response, else a text.</summary>
    private static int PutError(HttpRequest request) => request switch
    {
        { Response.IsSuccess: true } => PutNil(),
        { Response: { } response } => Put(response.StatusCode),
        { Failure: { } failure } => Put($"{failure.Message}\n{failure.StackTrace}"),
        _ => Put("No Exception"),
    };

    private static HttpResponse Response(string property) =>
        Self(property).Response ?? throw new InvalidOperationException("The request has no response.");

    private static HttpRequest Self(string property) => Request ?? throw new LuaError(
        IsTable(1) ? "unknown member name " + property : $"attempt to index {property} on a nil value");

    /// <summary>The script's callbacks for one queued request.</summary>
    private sealed record RefWeaks(LuaFunction? Begin, LuaFunction? Complete) : IDisposable
    {
        public void Dispose()
        {
            Begin?.Dispose();
            Complete?.Dispose();
        }
    }
}
