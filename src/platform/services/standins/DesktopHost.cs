using System.Globalization;

namespace Grelvo.Platform.Services;

/// <summary>The host activity of a desktop: routes the game's calls to the stand-ins, and their answers back.</summary>
public sealed class DesktopHost : IHostActivity
{
    private const string PlainAdsKey = "consent.plain_ads";

    /// <summary>Well above a picture of the largest texture.</summary>
    private const long PictureSizeLimit = 64 * DataFile.MiB;

    private (string Object, string Method) mReceiver = ("", "");

    internal DesktopHost(IEnumerable<string> lastingProducts)
    {
        Store = new TestStore(lastingProducts, Deliver);
        Ads = new TestAds(Answer);
    }

    public TestStore Store { get; }

    public TestAds Ads { get; }

    /// <summary>Whether the player counts as being inside the European Economic Area.</summary>
    public bool IsInEea { get; set; }

    /// <summary>When set, the host knows no id for the device.</summary>
    public bool HidesDeviceId { get; set; }

    /// <summary>When set, the consent check is never answered.</summary>
    public bool IgnoresConsentCheck { get; set; }

    private string DeviceId => HidesDeviceId ? "" : Computer.UniqueId;

    public object? Call(string method, params object[] arguments) => (method, arguments) switch
    {
        ("cmd_google", [string command, string parameter]) => RunCommand(command, parameter),
        ("GetUniquePsuedoID", []) => DeviceId,

        // A desktop has no advertising id.
        ("GetGAID", []) => "",
        _ => Run(method, arguments),
    };

    private object? Run(string method, object[] arguments)
    {
        switch (method, arguments)
        {
            case ("init_google", [string receiver, string receiverMethod]):
                mReceiver = (receiver, receiverMethod);
                Answer("uuid " + (HidesDeviceId ? "null" : DeviceId));
                Store.Open();
                break;
            case ("CheckForConsent", []):
                if (!IgnoresConsentCheck)
                    Answer(IsInEea ? "eea 1" : "eea 0");
                break;
            case ("ShowGDPR", []):
                AskForConsent();
                break;
            case ("share_text", [string title, string text]):
                HostCard.Show(title, text, ("Close", null));
                break;
            case ("save_into_gallery", [string file]):
                SaveIntoGallery(file);
                break;

            // Copies of events that the analytics file has already.
            case ("FB_logAdImpressionEvent" or "FB_logAchieveLevelEvent", [string]):
                break;
            default:
                if (!Ads.TryCall(method))
                    throw new MissingMethodException($"The host has no {method}({string.Join(", ", arguments)}).");
                break;
        }
        return null;
    }

    /// <summary>Accounts and notifications, which a desktop does not have, answer 0 like any unknown command.</summary>
    private int RunCommand(string command, string parameter)
    {
        if (command == "buy")
            Store.Buy(parameter.Split(' ')[0]);
        else if (command == "restore")
            Store.Restore();

        return command switch
        {
            "npa" => Preferences.Get(PlainAdsKey) == "1" ? 1 : 0,
            "isCN" => Device.Language == Language.ChineseTraditional ? 0 : 1,
            "getADWidth" => Viewport.Width,
            "getADHeight" => HostCard.BannerHeight * Viewport.Height / Viewport.DesignHeight,
            _ => 0,
        };
    }

    private static void AskForConsent() => HostCard.Show(
        "Your privacy",
        "May advertisements be chosen to suit you? You can change this at any time.",
        ("Yes", () => Preferences.Set(PlainAdsKey, "0")),
        ("No", () => Preferences.Set(PlainAdsKey, "1")));

    /// <summary>Copies a picture to "services/gallery/", under a name that no earlier one has.</summary>
    private static void SaveIntoGallery(string file)
    {
        string folder = StandIns.PathOf("gallery");
        DataFile.CreateFolder(folder);
        string copy = Path.Join(folder, Path.GetFileName(file));
        for (int number = 2; DataFile.Exists(copy); number++)
        {
            string suffix = string.Create(CultureInfo.InvariantCulture, $"-{number}{Path.GetExtension(file)}");
            copy = Path.Join(folder, Path.GetFileNameWithoutExtension(file) + suffix);
        }
        AtomicFile.Write(copy, DataFile.ReadAllBytes(file, PictureSizeLimit), PictureSizeLimit);
    }

    private void Answer(string message) => MainThread.Post(() => Deliver(message));

    /// <summary>Hands a message to the game at once; false when nobody is there, or the game fails on it.</summary>
    private bool Deliver(string message) =>
        Scenelet.FindActive(mReceiver.Object)?.Send(mReceiver.Method, message) ?? false;
}
