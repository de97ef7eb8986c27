using System.Text;
using System.Text.Json.Nodes;

namespace Grelvo.Platform.Services;

/// <summary>
/// What a desktop has in place of a phone's services. They speak the real messages, charge nothing and send nothing;
/// what they keep is in the data folder, under "services/".
/// </summary>
public sealed class StandIns
{
    /// <summary>
    /// How large a file of lines may grow. Nothing reads them back in the game, but whoever does should not meet a
    /// file that fills the disk.
    /// </summary>
    public const long JournalSizeLimit = 64 * DataFile.MiB;

    private StandIns(IEnumerable<string> lastingProducts) => Host = new DesktopHost(lastingProducts);

    public DesktopHost Host { get; }

    public AnalyticsFile Analytics { get; } = new();

    public LocalSocial Social { get; } = new();

    /// <summary>Makes new stand-ins the services of this run.</summary>
    /// <param name="lastingProducts">The products that are bought once and for all, and so can be restored.</param>
    public static StandIns Install(params IEnumerable<string> lastingProducts)
    {
        var standIns = new StandIns(lastingProducts);
        HostActivity.Current = standIns.Host;
        Services.Analytics.Current = standIns.Analytics;
        Services.Social.Current = standIns.Social;
        return standIns;
    }

    /// <summary>Where a stand-in keeps the file of that name. Its folder exists afterwards.</summary>
    internal static string PathOf(string name)
    {
        string folder = Path.Join(Device.DataFolder, "services");
        DataFile.CreateFolder(folder);
        return Path.Join(folder, name);
    }

    /// <summary>Adds a line of JSON to a file. A record that cannot be kept is no reason to disturb the game.</summary>
    internal static void AppendEntry(string file, string eventName, JsonObject details)
    {
        details.Insert(0, "event", eventName);
        details.Insert(0, "time", Clock.UtcNow.ToString("O"));
        try
        {
            DataFile.Append(PathOf(file), Encoding.UTF8.GetBytes(Json.Write(details) + "\n"), JournalSizeLimit);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot write {file}: {failure.Message}");
        }
    }
}
