using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Grelvo.Tests.Services;

/// <summary>
/// An HTTP server on loopback whose answers are raw bytes, so that they can be as broken as a test needs. With a
/// certificate it speaks TLS; kept alive, it reads the next request on a connection after answering one.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();
    private readonly X509Certificate2? mCertificate;
    private readonly bool mKeepsAlive;

    /// <param name="answer">From a request's whole text to the bytes sent back. Null keeps the client waiting.</param>
    public LoopbackServer(Func<string, byte[]?> answer) : this((request, client, stop) =>
        answer(request) is { } bytes ? client.WriteAsync(bytes, stop).AsTask() : Task.Delay(Timeout.Infinite, stop))
    {
    }

    /// <param name="answer">Writes to the client as it pleases; the connection closes when it ends.</param>
    /// <param name="certificate">Served over TLS on each connection.</param>
    /// <param name="keepsAlive">Keeps a connection open after an answer; disposing the stream hangs up.</param>
    public LoopbackServer(
        Func<string, Stream, CancellationToken, Task> answer, X509Certificate2? certificate = null,
        bool keepsAlive = false)
    {
        (mCertificate, mKeepsAlive) = (certificate, keepsAlive);
        mListener.Start();
        Url = $"{(certificate == null ? "http" : "https")}://{mListener.LocalEndpoint}";
        _ = Task.Run(async () =>
        {
            while (true)
                _ = ServeAsync(await mListener.AcceptTcpClientAsync(mStop.Token), answer);
        });
    }

    /// <summary>Without a closing "/".</summary>
    public string Url { get; }

    /// <summary>The whole text of each request so far.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>A response; a length beyond the body's makes one that is cut off.</summary>
    public static byte[] Response(int status, string body, long? claimedLength = null, bool keepAlive = false) =>
        Encoding.Latin1.GetBytes($"HTTP/1.1 {status} Status\r\n{(keepAlive ? "" : "Connection: close\r\n")}"
            + $"Content-Length: {claimedLength ?? body.Length}\r\n\r\n{body}");

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
    }

    private async Task ServeAsync(TcpClient client, Func<string, Stream, CancellationToken, Task> answer)
    {
        using (client)
        {
            Stream stream = client.GetStream();
            try
            {
                if (mCertificate != null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(mCertificate);
                    stream = tls;
                }
                var reader = new StreamReader(stream, Encoding.Latin1);
                do
                {
                    string request = await ReadRequestAsync(reader);
                    if (request == "\n")
                        break;
                    Requests.Enqueue(request);
                    await answer(request, stream, mStop.Token);
                }
                while (mKeepsAlive);
            }
            catch (Exception failure) when (failure is IOException or ObjectDisposedException)
            {
                // The client or the answer hung up.
            }
        }
    }

    private static async Task<string> ReadRequestAsync(StreamReader reader)
    {
        var request = new StringBuilder();
        char[] body = [];
        while (await reader.ReadLineAsync() is { Length: > 0 } line)
        {
            request.Append(line).Append('\n');
            if (line.Split(": ") is ["Content-Length", string length])
                body = new char[int.Parse(length)];
        }
        if (body.Length > 0)
            await reader.ReadBlockAsync(body);
        return request.Append('\n').Append(body).ToString();
    }
}
