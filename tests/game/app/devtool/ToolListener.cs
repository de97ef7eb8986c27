using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Grelvo.Tests.App;

/// <summary>A plain TCP listener in the developer tool's place. It shares no code with the game's side.</summary>
internal sealed class ToolListener : IDisposable
{
    private const int Port = 37406;

    // The port is fixed, so an address of its own keeps this apart from other runs on the machine.
    private readonly IPAddress mAddress = new([127, RandomByte(), RandomByte(), RandomByte()]);
    private readonly TcpListener mListener;
    private NetworkStream? mStream;

    public ToolListener() => mListener = new TcpListener(mAddress, Port);

    public string Address => mAddress.ToString();

    public bool HasCaller => mListener.Pending();

    public static byte[] Header(int textSize, int dataSize) =>
        [.. BitConverter.GetBytes(textSize), .. BitConverter.GetBytes(dataSize)];

    public static byte[] Frame(string text, params byte[] data) =>
        [.. Header(Encoding.UTF8.GetByteCount(text), data.Length), .. Encoding.UTF8.GetBytes(text), .. data];

    public void Listen() => mListener.Start();

    public void Accept()
    {
        mStream?.Dispose();
        Socket socket = mListener.AcceptSocket();
        socket.NoDelay = true;
        mStream = new NetworkStream(socket, ownsSocket: true) { ReadTimeout = 30_000, WriteTimeout = 30_000 };
    }

    public void Send(ReadOnlySpan<byte> bytes) => mStream!.Write(bytes);

    public (string Text, byte[] Data) Receive()
    {
        byte[] header = Read(8);
        return (Encoding.UTF8.GetString(Read(BitConverter.ToInt32(header))), Read(BitConverter.ToInt32(header, 4)));
    }

    /// <summary>Reads until the game closes the connection; throws when the game resets it instead.</summary>
    public void ReadToEnd() => mStream!.CopyTo(Stream.Null);

    public void HangUp() => mStream?.Dispose();

    public void Dispose()
    {
        HangUp();
        mListener.Dispose();
    }

    private static byte RandomByte() => (byte)Random.Shared.Next(1, 255);

    private byte[] Read(int count)
    {
        byte[] bytes = new byte[count];
        mStream!.ReadExactly(bytes);
        return bytes;
    }
}
