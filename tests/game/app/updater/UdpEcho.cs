using System.Net;
using System.Net.Sockets;

namespace Grelvo.Tests.App;

/// <summary>Sends datagrams back, from a thread of its own so that busy tests do not delay it.</summary>
public sealed class UdpEcho : IDisposable
{
    private readonly UdpClient mSocket;

    public UdpEcho(string address, int delayMilliseconds = 0)
    {
        mSocket = new UdpClient(new IPEndPoint(IPAddress.Parse(address), 0));
        Endpoint = $"{mSocket.Client.LocalEndPoint}";
        new Thread(() => Serve(delayMilliseconds)) { IsBackground = true }.Start();
    }

    public string Endpoint { get; }

    public void Dispose() => mSocket.Dispose();

    private void Serve(int delayMilliseconds)
    {
        try
        {
            for (IPEndPoint? sender = null; ;)
            {
                byte[] datagram = mSocket.Receive(ref sender);
                Thread.Sleep(delayMilliseconds);
                mSocket.Send(datagram, sender);
            }
        }
        catch (Exception closed) when (closed is SocketException or ObjectDisposedException)
        {
            // The test is over.
        }
    }
}
