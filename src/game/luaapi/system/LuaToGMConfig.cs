/*
 * Lets scripts store the developer tool's settings, test an address, and open or close the
 * connection. AddFunctions only registers the calls; their arguments are read by position when a
 * script makes one.
 */
using Grelvo.App;
using Grelvo.Core;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The functions of "Talvik" that set up and switch the developer tool's connection.</summary>
internal static class LuaToGMConfig
{
    /// <summary>
    /// Evaluated at each call. A missing name raises an error, but an empty one passes.
    /// </summary>
    private static string SettingName => Get<string>(1) ?? throw new ArgumentException("The setting has no name.");

    /// <summary>Adds the functions to the module that is open.</summary>
    public static void AddFunctions()
    {
        FunctionX("GMReconnect", () => Reconnect(disconnect: Get<bool>(1), Get<string>(2)));
        FunctionX("GMLoad", () => TcpClient.Load(GameGlobal.RoutineHost.Scenelet));
        FunctionX("SetGMConfig", () => TcpClient.SaveConfig(SettingName, Get<string>(2)));
        FunctionX("GetGMConfig", _ => Put(TcpClient.LoadConfig(SettingName)));
        FunctionX("GetGMConnected", _ => Put(TcpClient.Connected));
        FunctionX("StrIsIP", _ => Put(TcpClient.ParseAddress(Get<string>(1)) != null));
    }

    private static void Reconnect(bool disconnect, string? address)
    {
        // Disconnecting while not connected does nothing, and neither does reconnecting to an
        // address that ParseAddress turns down.
        if (disconnect && TcpClient.Connected)
            TcpClient.DisconnectServer();
        else if (!disconnect && TcpClient.ParseAddress(address) != null)
            TcpClient.ReconnectServer(address!);
    }
}
