using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Grelvo.Core;

// Name look-ups and round trips. They block the caller, and so go by real time, not by the engine's clock.
public static partial class ze_rovuduza
{
    private const int UdpProbes = 5;
    private const int ReceiveBufferSize = 256;
    private const int MalformedPort = -1;

    // What MyPing answers in place of a time.
    private const int NoAddress = -1;
    private const int SendFailed = -4;
    private const int ReceiveFailed = -5;
    private const int NoReplyInTime = -6;

    internal static Func<string, AddressFamily, Task<IPAddress[]>> Resolver { get; set; } =
        (host, family) => Dns.GetHostAddressesAsync(host, family);

    internal static TimeSpan LookUpLimit { get; set; } = TimeSpan.FromSeconds(4);

    /// <summary>An address as it is, or the first IPv4 address of a name; the empty text when there is none.</summary>
    public static string gethostip(string host) =>
        IPAddress.TryParse(host, out _) ? host : FirstIPv4(host)?.ToString() ?? "";

    /// <summary>The empty text when nothing is found.</summary>
    public static string GetIPFromHost(string host) => GetAddressFromHost(host)?.ToString() ?? "";

    /// <summary>One of the host's addresses, at random; null when none is found within four seconds.</summary>
    public static IPAddress? GetAddressFromHost(string host)
    {
        var watch = Stopwatch.StartNew();
        IPAddress[] found = LookUp(host, AddressFamily.Unspecified);
        IPAddress? address = found.Length == 0 ? null : found[Random.Shared.Next(found.Length)];
        FWDebugUtil.Log("dns rst diff: {0},{1}", watch.ElapsedMilliseconds, address);
        return address;
    }

    /// <summary>
    /// The milliseconds until "address:port" answers a datagram, or -1. An endpoint without a port is no answer.
    /// </summary>
    public static int MyPingByUDP(string host, int timeout)
    {
        (string name, int port) = host.Split(':', 2) is [string before, string after]
            ? (before, int.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                && number <= IPEndPoint.MaxPort ? number : MalformedPort)
            : ("", 0);
        if (port == MalformedPort)
        {
            FWDebugUtil.LogError("[ze_rovuduza] not an endpoint : {0}", host);
            return -1;
        }
        if (GetAddressFromHost(name) is not { } address)
            return -1;

        try
        {
            var server = new IPEndPoint(address, port);
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            socket.Blocking = false;
            var watch = Stopwatch.StartNew();
            SendProbes(socket, server);
            return Math.Max(AwaitReply(socket, address, watch, timeout, _ => true), -1);
        }
        catch (Exception failure) when (failure is SocketException or ArgumentOutOfRangeException)
        {
            FWDebugUtil.Exception(failure);
            return -1;
        }
    }

    /// <summary>The milliseconds of one echo through the system's facility, or -1.</summary>
    public static int Ping(string ip, int timeout)
    {
        try
        {
            using var ping = new Ping();
            PingReply reply = ping.Send(ip, timeout, "iep"u8.ToArray(), new PingOptions { DontFragment = true });
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
        }
        catch (Exception failure) when (failure is PingException or PlatformNotSupportedException)
        {
            FWDebugUtil.Log("Ping {0} FAIL! ,{1}", ip, failure.Message);
            return -1;
        }
    }

    /// <summary>The milliseconds of one echo over a raw socket, which needs privileges; negative on failure.</summary>
    public static int MyPing(string host, int timeout)
    {
        if (FirstIPv4(host) is not { } address)
            return NoAddress;
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Icmp);
            var watch = Stopwatch.StartNew();
            socket.SendTo(IcmpPacket.EchoRequest().Serialize(), new IPEndPoint(address, 0));
            return AwaitReply(socket, address, watch, timeout, IcmpPacket.IsOurEchoReply);
        }
        catch (SocketException)
        {
            return SendFailed;
        }
    }

    private static IPAddress? FirstIPv4(string host) => LookUp(host, AddressFamily.InterNetwork).FirstOrDefault();

    // The answer belongs to this call alone, so one that comes too late reaches nobody.
    private static IPAddress[] LookUp(string host, AddressFamily family)
    {
        // To the resolver, no name means this machine.
        if (host == "")
            return [];
        try
        {
            Task<IPAddress[]> answer = Resolver(host, family);
            return answer.Wait(LookUpLimit) ? answer.Result : [];
        }
        catch (Exception failure) when (failure is AggregateException or SocketException or ArgumentException)
        {
            return [];
        }
    }

    private static void SendProbes(Socket socket, IPEndPoint server)
    {
        try
        {
            for (int probe = 0; probe < UdpProbes; probe++)
                socket.SendTo("req"u8, server);
        }
        catch (SocketException failure)
        {
            // Those already sent may still be answered.
            FWDebugUtil.Exception(failure);
        }
    }

    private static int AwaitReply(
        Socket socket, IPAddress address, Stopwatch watch, int timeout, Func<ReadOnlySpan<byte>, bool> isReply)
    {
        Span<byte> packet = stackalloc byte[ReceiveBufferSize];
        EndPoint sender = new IPEndPoint(address, 0);
        try
        {
            for (long left; (left = timeout - watch.ElapsedMilliseconds) >= 0;)
            {
                if (!socket.Poll(TimeSpan.FromMilliseconds(Math.Clamp(left, 1, 1000)), SelectMode.SelectRead))
                    continue;
                int length = socket.ReceiveFrom(packet, ref sender);
                if (address.Equals(((IPEndPoint)sender).Address) && isReply(packet[..length]))
                    return (int)watch.ElapsedMilliseconds;
            }
            return NoReplyInTime;
        }
        catch (SocketException)
        {
            return ReceiveFailed;
        }
    }
}
