using Grelvo.Core;

namespace Grelvo.App;

/// <summary>The object that carries the advertisement component, once the scripts ask for one.</summary>
public sealed class GoogleAdMobMgr : Component
{
    public static GoogleAdMobMgr? mInstance { get => field.OrNull(); private set; }

    public static void Init() =>
        mInstance ??= new Scenelet(nameof(GoogleAdMobMgr), GameGlobal.AppHost?.Transform).Add<GoogleAdMobMgr>();

    public static Scenelet? GetScenelet() => mInstance?.Scenelet;

    /// <summary>
    /// Drops the object, and with it the ids, statuses and callback that the scripts gave its component, and the banner
    /// that they had shown. The next start makes it afresh.
    /// </summary>
    public static void Drop()
    {
        mInstance?.Scenelet.Get<GoogleMobileAdsComponent>()?.CloseShownBanner();
        mInstance?.Scenelet.DestroyNow();
        mInstance = null;
    }
}
