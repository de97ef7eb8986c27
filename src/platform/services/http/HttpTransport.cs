using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Grelvo.Platform.Services;

/// <summary>The connections behind all requests and downloads. Certificates get the standard checks.</summary>
public static class HttpTransport
{
    private static readonly TimeSpan DownloadConnectTimeout = TimeSpan.FromSeconds(20);
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("ConnectTimeout");
    private static readonly HttpRequestOptionsKey<HeardStream> LastConnectionKey = new("LastConnection");

    /// <summary>The most that a request's answer may bring; a server could otherwise fill the memory.</summary>
    private const int MaxAnswerBytes = 16 << 20;

    // Nothing is decompressed: a byte range of a compressed body would not be a range of the file.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { ConnectCallback = ConnectAsync })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    /// <summary>
    /// Asks for a file from a byte on, and ends on a worker thread as soon as the headers are in, whatever the status.
    /// The caller streams the body, where a cut-off one throws, and disposes the response.
    /// </summary>
    public static async Task<HttpResponseMessage> OpenRangeAsync(Uri url, long firstByte, CancellationToken abort)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, url);
        message.Headers.Range = new RangeHeaderValue(firstByte, null);
        message.Options.Set(ConnectTimeoutKey, DownloadConnectTimeout);
        return await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, abort).ConfigureAwait(false);
    }

    /// <summary>
    /// A GET, or a POST when there is a body. A connection that takes too long fails with a time-out.
    /// </summary>
    internal static async Task<HttpResponse> ExchangeAsync(
        Uri url, byte[]? body, TimeSpan connectTimeout, CancellationToken abort)
    {
        using var message = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, url);
        message.Content = body == null ? null : new ByteArrayContent(body);
        message.Options.Set(ConnectTimeoutKey, connectTimeout);
        using HttpResponseMessage answer = await Client.SendAsync(message, abort).ConfigureAwait(false);
        return new HttpResponse(
            (int)answer.StatusCode, await answer.Content.ReadAsByteArrayAsync(abort).ConfigureAwait(false));
    }

    // The handler has one connect time-out for all requests; connecting here gives each its own.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken abort)
    {
        HttpRequestOptions options = context.InitialRequestMessage.Options;
        options.TryGetValue(ConnectTimeoutKey, out TimeSpan timeout);

        // The handler sends a request again on a new connection when the server hangs up without a word, however often
        // that happens; the callers resend on their own terms. So a request connects again only after an answer, as
        // for a redirection. An idle connection that has gone stale is still replaced: the server never saw the
        // request on it.
        if (options.TryGetValue(LastConnectionKey, out HeardStream? last) && !last.HasHeard)
            throw new IOException("The server closed the connection without an answer.");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, abort).AsTask()
                .WaitAsync(timeout, abort).ConfigureAwait(false);
            var connection = new HeardStream(new NetworkStream(socket, ownsSocket: true));
            options.Set(LastConnectionKey, connection);
            return connection;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
