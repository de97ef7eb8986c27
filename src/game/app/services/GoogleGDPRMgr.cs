using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Asks the host, once, whether the European privacy rules hold. The answer comes to the bridge.</summary>
public sealed class GoogleGDPRMgr : Behaviour
{
    public static GoogleGDPRMgr? mInstance { get => field.OrNull(); private set; }

    public static void Init() =>
        mInstance ??= new Scenelet(nameof(GoogleGDPRMgr), GameGlobal.AppHost?.Transform).Add<GoogleGDPRMgr>();

    public static Scenelet? GetScenelet() => mInstance?.Scenelet;

    protected override void OnFirstFrame() => HostActivity.Current?.Call("CheckForConsent");
}
