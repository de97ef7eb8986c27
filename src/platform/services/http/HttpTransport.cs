using System.Net.Http.Headers;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;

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
    // A connection serves one request and is then closed. On a kept-alive one the handler sends a request again on a
    // new connection when the server hangs up without a word, and it cannot tell a server that had the request from
    // one that had closed the idle connection first; the callers resend on their own terms.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectCallback = ConnectAsync,
        PlaintextStreamFilter = FilterAsync,
        PooledConnectionLifetime = TimeSpan.Zero,
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = IsTrusted },
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>A root trusted besides the system's, for servers of one's own; none by default.</summary>
    internal static X509Certificate2? ExtraRoot { get; set; }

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
    /// A GET, or a POST when there is a body. A connection that takes too long fails with a time-out; an answer over
    /// the cap fails with <see cref="AnswerTooLargeException"/> as soon as it is known to be.
    /// </summary>
    internal static async Task<HttpResponse> ExchangeAsync(
        Uri url, byte[]? body, TimeSpan connectTimeout, CancellationToken abort)
    {
        using var message = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, url);
        message.Content = body == null ? null : new ByteArrayContent(body);
        message.Options.Set(ConnectTimeoutKey, connectTimeout);
        using HttpResponseMessage answer =
            await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, abort).ConfigureAwait(false);
        if (answer.Content.Headers.ContentLength > MaxAnswerBytes)
            throw new AnswerTooLargeException(MaxAnswerBytes);
        await using Stream stream = await answer.Content.ReadAsStreamAsync(abort).ConfigureAwait(false);
        return new HttpResponse((int)answer.StatusCode, await ReadCappedAsync(stream, abort).ConfigureAwait(false));
    }

    private static async Task<byte[]> ReadCappedAsync(Stream stream, CancellationToken abort)
    {
        using var bytes = new MemoryStream();
        byte[] chunk = new byte[1 << 16];
        while (await stream.ReadAsync(chunk, abort).ConfigureAwait(false) is > 0 and int count)
        {
            if (bytes.Length + count > MaxAnswerBytes)
                throw new AnswerTooLargeException(MaxAnswerBytes);
            bytes.Write(chunk, 0, count);
        }
        return bytes.ToArray();
    }

    // The handler has one connect time-out for all requests; connecting here gives each its own.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken abort)
    {
        HttpRequestOptions options = context.InitialRequestMessage.Options;
        options.TryGetValue(ConnectTimeoutKey, out TimeSpan timeout);

        // A request connects again only after an answer, as for a redirection: a server that hung up without one
        // has had the request, and the callers decide whether to resend it.
        if (options.TryGetValue(LastConnectionKey, out HeardStream? last) && !last.HasHeard)
            throw new IOException("The server closed the connection without an answer.");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, abort).AsTask()
                .WaitAsync(timeout, abort).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // What the server says counts once it is HTTP: over TLS its handshake is no answer.
    private static ValueTask<Stream> FilterAsync(SocketsHttpPlaintextStreamFilterContext context, CancellationToken _)
    {
        var connection = new HeardStream(context.PlaintextStream);
        context.InitialRequestMessage.Options.Set(LastConnectionKey, connection);
        return ValueTask.FromResult<Stream>(connection);
    }

    private static bool IsTrusted(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        if (ExtraRoot is not { } root || certificate is not X509Certificate2 presented
            || errors != SslPolicyErrors.RemoteCertificateChainErrors)
            return false;
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.Add(root);
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return own.Build(presented);
    }
}
