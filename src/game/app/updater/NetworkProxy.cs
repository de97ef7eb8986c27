using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Tells the updater's script which kind of network there is.</summary>
public static class NetworkProxy
{
    public static Func<Reachability> getNetworkType { get; set; } = () => Device.Reachability;

    public static Reachability NetworkType => getNetworkType();
}
