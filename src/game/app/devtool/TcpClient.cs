using System.Net;
using System.Net.Sockets;
using Grelvo.Core;

namespace Grelvo.App;

/// <summary>
/// The connection to the developer tool. It exists only when the settings or the scripts name an address.
/// </summary>
public sealed partial class TcpClient : Behaviour
{
    public const int port = 37406;

    private Socket? m_connection;

    /// <summary>The attempt to connect, until a frame has dealt with its outcome.</summary>
    private Task? mAttempt;

    private volatile CSharpTcpStream? m_tcpstream;

    /// <summary>The client that the settings started tries once; any other tries until it gets through.</summary>
    private bool m_ByConnectFirst;

    /// <summary>Null while the tool is off.</summary>
    public static TcpClient? instance { get; private set; }

    public static bool Connected => instance?.TcpConnected == true;

    public string ServerIP { get; private set; } = "";

    public bool IsConnecting => mAttempt != null;

    public bool TcpConnected => m_tcpstream?.Connected == true;

    /// <summary>Starts a client on that object, if there is none yet and the settings name an address.</summary>
    public static void Load(Scenelet obj)
    {
        if (instance != null || LoadConfigIP() is not { } ip)
            return;
        TcpClient client = CreateTcpClient(obj, ip);
        client.m_ByConnectFirst = true;
        client.ConnectServer();
    }

    /// <summary>Connects to that address: at once, or five seconds from now when it replaces a client.</summary>
    public static void ReconnectServer(string ip)
    {
        if (instance != null)
            instance.Reconnect(ip);
        else
            CreateTcpClient(GameGlobal.RoutineHost.Scenelet, ip).ConnectServer();
    }

    public static void DisconnectServer()
    {
        instance?.CloseConnection();
        instance?.Destroy();
        instance = null;
    }

    /// <summary>Sends whole frames, if the tool is connected.</summary>
    public static void SendRaw(byte[] rawData) => instance?.SendRawData(rawData);

    /// <summary>The address in dotted IPv4 or in IPv6 form; null for any other text.</summary>
    public static IPAddress? ParseAddress(string? text) =>
        IPAddress.TryParse(text, out IPAddress? address) && (text.Contains(':') || text.AsSpan().Count('.') == 3)
            ? address
            : null;

    /// <summary>Sends one frame, if this client is connected.</summary>
    public void SendText(string t, ReadOnlySpan<byte> affix = default) => m_tcpstream?.SendText(t, affix);

    public void SendRawData(byte[] rawData) => m_tcpstream?.SendRaw(rawData);

    protected override void OnUpdate()
    {
        // Nothing that the tool says has any effect.
        while (m_tcpstream is { } stream && stream.Peek() && stream.TopMsg != null)
        {
        }

        if (mAttempt is { IsCompleted: true } finished)
        {
            mAttempt = null;
            if (finished.IsCompletedSuccessfully)
                BeginTalking();
            else if (!m_ByConnectFirst)
                Retry(finished.Exception);
        }
    }

    protected override void OnDestroy()
    {
        CloseConnection();
        if (instance == this)
            instance = null;
    }

    private static TcpClient CreateTcpClient(Scenelet go, string ip)
    {
        var client = go.Add<TcpClient>();
        client.ServerIP = ip;
        return instance = client;
    }

    private void ConnectServer() => mAttempt = ConnectAsync();

    private async Task ConnectAsync()
    {
        var address = IPAddress.Parse(ServerIP);
        m_connection = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        await m_connection.ConnectAsync(address, port);
    }

    private void BeginTalking()
    {
        try
        {
            m_tcpstream = new CSharpTcpStream(m_connection!);
            m_tcpstream.Start();
            m_connection = null;
            fprintf(LOG_TYPE.Warning, "GMTool client connected");
            LogTool.RegisterVerboseLogs();
            SendSystemInfo();
        }
        catch (Exception failure)
        {
            ReportConnectError(failure);
        }
    }

    private void Retry(Exception? failure)
    {
        ReportConnectError(failure);
        Reconnect(ServerIP);
    }

    private static void ReportConnectError(Exception? failure) =>
        fprintf(LOG_TYPE.Error, "GMTool OnConnect error : {0}", failure);

    private void Reconnect(string ip)
    {
        CloseConnection();
        DoReconnect(ip);
    }

    /// <summary>Hands over to a new client, so that nothing of this one's attempt can reach the next.</summary>
    private void DoReconnect(string ip)
    {
        TcpClient next = CreateTcpClient(GameGlobal.RoutineHost.Scenelet, ip);
        next.Run(next.CoConnectLater());
        Destroy();
    }

    private IEnumerator CoConnectLater()
    {
        yield return CoroutineTool.waitForSeconds_5;
        ConnectServer();
    }

    private void CloseConnection()
    {
        StopRoutines();
        m_connection?.Dispose();
        m_tcpstream?.Close();
        (m_connection, mAttempt, m_tcpstream) = (null, null, null);
        LogTool.UnregisterVerboseLogs();
    }
}
