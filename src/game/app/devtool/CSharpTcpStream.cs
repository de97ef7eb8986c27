using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>The frames of the developer tool on a connected socket. Any thread may use it.</summary>
/// <remarks>A frame is two little-endian 32-bit lengths, then that much JSON in UTF-8, then that much data.</remarks>
public sealed class CSharpTcpStream(Socket socket)
{
    public const int k_pkg_head_size = 8;

    /// <summary>The most bytes that the text, and the data, of a frame may have.</summary>
    public const int k_pkg_data_max = 2 << 20;

    /// <summary>The longest text that is sure to fit, however it encodes.</summary>
    public const int LongestText = k_pkg_data_max / WorstBytesPerChar - 1;

    /// <summary>
    /// The most bytes that may wait for a tool that reads too slowly, or not at all: two of the largest frames. Beyond
    /// it the oldest waiting frames are dropped.
    /// </summary>
    public const long MaxWaitingBytes = 2 * (k_pkg_head_size + 2L * k_pkg_data_max);

    private const int WorstBytesPerChar = 3;
    private const int BufferSize = 4000;

    private readonly Lock mLock = new();
    private readonly Queue<TcpMessage> m_msgqueue = new();
    private readonly Queue<byte[]> mOutgoing = new();
    private volatile Socket? m_socket = socket;
    private long mWaitingBytes;
    private bool mIsSending;

    public bool Connected => m_socket != null;

    /// <summary>The bytes of the frames that wait for their turn to be sent.</summary>
    public long WaitingBytes
    {
        get
        {
            lock (mLock)
                return mWaitingBytes;
        }
    }

    /// <summary>The message that the last <see cref="Peek"/> took.</summary>
    public TcpMessage? TopMsg { get; private set; }

    /// <exception cref="ArgumentException">The size is over the limit.</exception>
    public static void CheckLimitThenThrow(long c)
    {
        if (c > k_pkg_data_max)
            throw new ArgumentException($"TCPStream data_max : {c}");
    }

    /// <summary>A whole frame: the header, the text and a copy of the data.</summary>
    public static byte[] MakeSendData(string t, ReadOnlySpan<byte> affix = default)
    {
        CheckLimitThenThrow(WorstBytesPerChar * (t.Length + 1L));
        CheckLimitThenThrow(affix.Length);

        int textSize = Encoding.UTF8.GetByteCount(t);
        byte[] frame = new byte[k_pkg_head_size + textSize + affix.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, textSize);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(sizeof(int)), affix.Length);
        Encoding.UTF8.GetBytes(t, frame.AsSpan(k_pkg_head_size));
        affix.CopyTo(frame.AsSpan(k_pkg_head_size + textSize));
        return frame;
    }

    /// <summary>A frame to send again and again, whose last <paramref name="affixSize"/> bytes are its data.</summary>
    public static byte[] MakeBuffer(JsonNode json, int affixSize) =>
        MakeSendData(Json.Write(json), new byte[affixSize]);

    /// <summary>Starts receiving. Call it once.</summary>
    public void Start()
    {
        if (m_socket is { } open)
            _ = Task.Run(() => ReceiveAsync(open));
    }

    /// <summary>Also drops the messages that have not been taken.</summary>
    public void Close()
    {
        lock (mLock)
        {
            if (m_socket is { } open)
                HangUp(open);
            m_socket = null;
            m_msgqueue.Clear();
            mOutgoing.Clear();
            mWaitingBytes = 0;
        }
    }

    /// <summary>Takes the oldest message, if any, into <see cref="TopMsg"/>. False once the stream is closed.</summary>
    public bool Peek()
    {
        lock (mLock)
        {
            TopMsg = m_msgqueue.TryDequeue(out TcpMessage? oldest) ? oldest : null;
            return Connected;
        }
    }

    public void SendText(string t, ReadOnlySpan<byte> affix = default) => Enqueue(MakeSendData(t, affix));

    /// <summary>Sends whole frames without waiting. On a closed stream it does nothing.</summary>
    /// <remarks>The bytes are copied, so the caller may write the next frame into the same array at once.</remarks>
    public void SendRaw(byte[] data)
    {
        if (Connected)
            Enqueue(data.ToArray());
    }

    private static bool IsBroken(Exception failure) =>
        failure is IOException or SocketException or ObjectDisposedException;

    /// <summary>Merely disposing would reset the connection, and the tool could lose the last lines.</summary>
    private static void HangUp(Socket open)
    {
        try
        {
            open.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // The peer has gone first.
        }
        open.Dispose();
    }

    /// <summary>Frames go one after another, whole and in the order of the calls, from one sender at a time.</summary>
    private void Enqueue(byte[] frame)
    {
        lock (mLock)
        {
            if (m_socket is not { } open)
                return;
            mOutgoing.Enqueue(frame);
            mWaitingBytes += frame.Length;
            while (mWaitingBytes > MaxWaitingBytes && mOutgoing.Count > 1)
                mWaitingBytes -= mOutgoing.Dequeue().Length;
            if (mIsSending)
                return;
            mIsSending = true;
            _ = Task.Run(() => SendAllAsync(open));
        }
    }

    private async Task SendAllAsync(Socket open)
    {
        while (NextToSend(open) is { } frame)
        {
            try
            {
                await open.SendAsync(frame);
            }
            catch (Exception failure) when (IsBroken(failure))
            {
                // The receiving side finds the same break, and closes the stream.
            }
        }
    }

    /// <summary>Null once nothing waits, when the sender stops.</summary>
    private byte[]? NextToSend(Socket open)
    {
        lock (mLock)
        {
            if (m_socket == open && mOutgoing.TryDequeue(out byte[]? frame))
            {
                mWaitingBytes -= frame.Length;
                return frame;
            }
            mIsSending = false;
            return null;
        }
    }

    private async Task ReceiveAsync(Socket open)
    {
        byte[] buffer = new byte[BufferSize];
        try
        {
            await using var input = new NetworkStream(open);
            while (await ReadFrameAsync(input, buffer) is { } message)
            {
                lock (mLock)
                {
                    if (Connected)
                        m_msgqueue.Enqueue(message);
                }
            }
        }
        catch (Exception failure) when (IsBroken(failure))
        {
            // The peer has gone, or this side has closed.
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Null for a header that makes no sense, after which nothing can be trusted.</summary>
    private static async ValueTask<TcpMessage?> ReadFrameAsync(Stream input, byte[] buffer)
    {
        await input.ReadExactlyAsync(buffer.AsMemory(0, k_pkg_head_size));
        int textSize = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(sizeof(int)));
        if (textSize is < 1 or > k_pkg_data_max || dataSize is < 0 or > k_pkg_data_max)
            return null;

        int size = textSize + dataSize;
        byte[] body = size <= buffer.Length ? buffer : new byte[size];
        await input.ReadExactlyAsync(body.AsMemory(0, size));
        return new TcpMessage(Encoding.UTF8.GetString(body, 0, textSize), dataSize > 0 ? body[textSize..size] : null);
    }
}
