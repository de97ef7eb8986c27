using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

// The tool's settings: a JSON object of texts, read once in a run.
public sealed partial class TcpClient
{
    private const string AddressKey = "server_ip";

    private static Dictionary<string, string?>? GMConfigData;

    private const long SettingsSizeLimit = DataFile.MiB;

    private static string ConfigPath => AssetBundleUri.m_dir_root + "gh/GMTool.json";

    private static Dictionary<string, string?> Settings => GMConfigData ??= ReadSettings();

    /// <summary>Null for a setting that is missing or empty.</summary>
    public static string? LoadConfig(string name) => Settings.GetValueOrDefault(name) is { Length: > 0 } value
        ? value
        : null;

    /// <summary>No value removes the setting.</summary>
    public static void SaveConfig(string name, string? value)
    {
        if (value is null)
            Settings.Remove(name);
        else
            Settings[name] = value;
        AssetBundleUri.VerifyFileDir(ConfigPath);
        AtomicFile.Write(ConfigPath, Encoding.UTF8.GetBytes(Json.Write(Settings)), SettingsSizeLimit);
    }

    public static string? LoadIP() => LoadConfig(AddressKey);

    public static void SaveIP(string? ip) => SaveConfig(AddressKey, ip);

    /// <summary>The stored address, if it is an IPv4 address.</summary>
    public static string? LoadConfigIP() =>
        ParseAddress(LoadIP())?.AddressFamily == AddressFamily.InterNetwork ? LoadIP() : null;

    /// <summary>Forgets the settings, as at the start of a run.</summary>
    internal static void Reset() => GMConfigData = null;

    private static Dictionary<string, string?> ReadSettings()
    {
        try
        {
            return DataFile.Exists(ConfigPath)
                ? Json.Read<Dictionary<string, string?>>(DataFile.ReadAllText(ConfigPath, SettingsSizeLimit)) ?? []
                : [];
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException)
        {
            return [];
        }
    }
}
