using Grelvo.Platform;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

// The device, the host activity and one-line text commands.
public static partial class ze_rovuduza
{
    private const int PhoneType = 20000;

    /// <summary>Hook: sends a command and its parameter to the host activity and returns its answer.</summary>
    public static Func<string, string, int>? HostCommand { get; set; }

    /// <summary>Hook: the device id that the bridge to the host activity holds.</summary>
    public static Func<string>? DeviceIdSource { get; set; }

    public static string DeviceIdForAdmob => AskHost("GetUniquePsuedoID");

    /// <summary>"1-" and the advertising id, or without one "3-" and the device's.</summary>
    public static string DeviceIMEI => AskHost("GetGAID") is { Length: > 0 } id ? $"1-{id}" : $"3-{DeviceIdForAdmob}";

    public static string GetDeviceID() => DeviceIdSource?.Invoke() ?? "";

    public static int GetPhoneType() => PhoneType;

    /// <summary>The game plays as on a phone wherever it runs.</summary>
    public static bool isPC() => false;

    public static Language GetSystemLanguage() => Device.Language;

    /// <summary>The servers' code for the system language.</summary>
    public static string GetCurLang() => Device.Language switch
    {
        Language chinese when chinese.IsChinese() => HostCommand?.Invoke("isCN", "") is not (null or 0) ? "zh" : "cht",
        Language.Arabic => "ara",
        Language.Czech => "cs",
        Language.Danish => "dan",
        Language.Dutch => "nl",
        Language.Finnish => "fin",
        Language.French => "fra",
        Language.German => "de",
        Language.Greek => "el",
        Language.Hungarian => "hu",
        Language.Italian => "it",
        Language.Japanese => "jp",
        Language.Korean => "kor",
        Language.Polish => "pl",
        Language.Portuguese => "pt",
        Language.Romanian => "rom",
        Language.Russian => "ru",
        Language.Spanish => "spa",
        Language.Swedish => "swe",
        Language.Thai => "th",
        _ => "en",
    };

    /// <summary>Runs a verb and, after a space, its argument. Unknown verbs do nothing.</summary>
    public static void doStrCmd(string str)
    {
        (string verb, string rest) = SplitOnce(str, ' ');
        switch (verb)
        {
            case "url":
                Device.OpenUrl(rest);
                break;
            case "qrl":
                Device.OpenUrl(rest);
                MainLoop.RequestQuit();
                break;
            case "msg" or "warnwin":
                ShowWarnWindow(rest);
                break;
            case "cmd" when rest.Split(',', 3) is [string target, string method, ..] parts:
                SendMessage(target, method, parts.ElementAtOrDefault(2));
                break;
            case "apicmd":
                (string command, string parameter) = SplitOnce(rest, ',');
                HostCommand?.Invoke(command, parameter);
                break;
        }
    }

    /// <summary>Calls a method by name on the scene object of that name, if there is one.</summary>
    public static void SendMessage(string obj_name, string method_name, object? data) =>
        Scenelet.FindActive(obj_name)?.Send(method_name, data);

    // Every window of this game belongs to the scripts, so the library's own have nothing to show.
    public static void ShowWarnWindow(string message)
    {
    }

    public static void ShowWin(string message)
    {
    }

    public static void ShowQuitWindow(string message)
    {
    }

    public static void ShowURLWindow(string message, string url)
    {
    }

    public static void PrintDeviceTypeList()
    {
    }

    private static string AskHost(string method) => HostActivity.Current?.Call(method) as string ?? "";

    private static (string Head, string Tail) SplitOnce(string text, char separator) =>
        text.Split(separator, 2) is [string head, string tail] ? (head, tail) : (text, "");
}
