using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Platform.Services;

/// <summary>Where the program is, where it keeps its data, and what the machine around it offers.</summary>
public static class Device
{
    /// <summary>The folder that outlives a run. Set it before the game starts; it is created at first use.</summary>
    public static string DataFolder
    {
        get
        {
            ChosenDataFolder ??= DefaultDataFolder();
            Directory.CreateDirectory(ChosenDataFolder);
            return ChosenDataFolder;
        }
        set => ChosenDataFolder = Path.GetFullPath(value);
    }

    /// <summary>The data folder once it is known, without making it.</summary>
    internal static string? ChosenDataFolder { get; private set; }

    private static SafeFileHandle? sLock;

    /// <summary>
    /// Makes the data folder, <paramref name="chosen"/> or the default, this game's own for the rest of its life: it is
    /// made when missing and locked against a second game. A game opens it before it reads or writes anything there.
    /// </summary>
    /// <param name="mustBeWritable">False to play on a folder that nothing can be written in, and keep nothing.</param>
    /// <exception cref="DataFolderException">
    /// When it cannot be made, or written in when it must be, or another game holds it.
    /// </exception>
    public static void OpenDataFolder(string? chosen, bool mustBeWritable = true)
    {
        sLock?.Dispose();
        sLock = null;
        string folder = Path.GetFullPath(chosen ?? DefaultDataFolder());
        sLock = FolderLock.Take(folder, mustBeWritable);
        DataFolder = folder;
    }

    /// <summary>The version of the installed program.</summary>
    public static string Version { get; set; } = typeof(Device).Assembly.GetName().Version!.ToString(3);

    public static Language Language { get; set; } = Locale.OfEnvironment();

    /// <summary>Whether any network is up. This looks at the interfaces and sends nothing.</summary>
    public static Reachability Reachability
    {
        get
        {
            NetworkInterfaceType[] links = [.. NetworkInterface.GetAllNetworkInterfaces()
                .Where(link => link.OperationalStatus == OperationalStatus.Up)
                .Select(link => link.NetworkInterfaceType)
                .Where(type => type != NetworkInterfaceType.Loopback)];
            if (links.Length == 0)
                return Reachability.NotReachable;
            return links.All(IsMobile)
                ? Reachability.ReachableViaCarrierDataNetwork
                : Reachability.ReachableViaLocalAreaNetwork;
        }
    }

    /// <summary>Shows a URL to the user: by default in the desktop's handler for its scheme.</summary>
    public static Action<Uri> UrlHandler { get; set; } = OpenOnDesktop;

    /// <summary>Opens an absolute URL. Anything else, and a missing handler, is reported on the console.</summary>
    public static void OpenUrl(string url)
    {
        // A bare path parses as a file URL, and the desktop would run a program given that way.
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) && !parsed.IsFile)
            UrlHandler(parsed);
        else
            EngineLog.Warning($"Not a URL that can be opened: {url}");
    }

    private static string DefaultDataFolder() => Path.Join(
        Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "grelvo");

    private static bool IsMobile(NetworkInterfaceType type) =>
        type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp;

    private static void OpenOnDesktop(Uri url)
    {
        try
        {
            Process.Start("xdg-open", [url.AbsoluteUri]).Dispose();
        }
        catch (Win32Exception failure)
        {
            EngineLog.Warning($"Cannot open {url}: {failure.Message}");
        }
    }
}
