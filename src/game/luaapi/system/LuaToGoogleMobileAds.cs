/*
 * Lets scripts drive the advertisement component that sits on the holder from GoogleAdMobMgr.
 * AddFunctions binds the names once, and the bound functions look the holder up again at each
 * call, so no component is kept here. Install swaps the script's status callback, and Reset hands
 * over the ids and starts the host.
 */
using Grelvo.App;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The advertisement functions of "Talvik". Most do nothing until the scripts install or reset.</summary>
internal static class LuaToGoogleMobileAds
{
    private static Scenelet Holder =>
        GoogleAdMobMgr.GetScenelet() ?? throw new LuaError("bad google admob mgr instance");

    /// <summary>
    /// Null when the holder lacks the component, which turns the plain requests into no-ops; a
    /// missing holder still raises a script error.
    /// </summary>
    private static GoogleMobileAdsComponent? Ads => Holder.Get<GoogleMobileAdsComponent>();

    /// <summary>Adds the functions to the module that is open.</summary>
    public static void AddFunctions()
    {
        FunctionX("AdMobInstall", Install);
        FunctionX("AdMobReset", Reset);
        FunctionX("AdMobRequestRewardBasedVideo", () => Ads?.RequestRewardBasedVideo());
        FunctionX("AdMobRequestInterstitial", () => Ads?.RequestInterstitial());
        FunctionX("AdMobRequestBanner", () => Ads?.RequestBanner());
        FunctionX("AdMobCloseBanner", () => Ads?.CloseBanner());
        FunctionX("AdMobShowRewardBasedVideo", () => Ads?.ShowRewardBasedVideo());
        FunctionX("AdMobShowInterstitial", () => Ads?.ShowInterstitial());
        FunctionX("AdMobShowBanner", () => Ads?.ShowBanner());
        FunctionX("AdMobSetStatus", () => Ads?.SetStatus((AdsType)Get<int>(1), (StatusInt)Get<int>(2)));
        FunctionX("AdMobClearReward", () => Ads?.nDone = 0);
        // Asks the manager directly and not through Holder, so a missing holder does not raise
        // here.
        FunctionX("AdMobGetInstance", _ => Put(GoogleAdMobMgr.GetScenelet()));
        FunctionX("AdMobStatic", Static);
    }

    private static int Install(LuaStack L)
    {
        GoogleMobileAdsComponent ads = GoogleMobileAdsComponent.CheckArg(Holder);
        // Anything but a function counts as no callback, so calling AdMobInstall without arguments
        // takes the former one off.
        LuaFunction? callback = L.TypeAt(1) == LuaType.Function ? Get<LuaFunction>(1) : null;
        // Clearing comes first, so that it concerns the former callback and not the one set next.
        ads.ClearScriptFunc();
        ads.SetScriptFunc(callback);
        // The handler is replaced, not added to, so a second install does not report a status
        // twice.
        ads.onStatusChanged = callback is null ? null : (kind, status, reward) => VCall(callback, kind, status, reward);
        return 0;
    }

    private static void Reset()
    {
        GoogleMobileAdsComponent ads = GoogleMobileAdsComponent.CheckArg(Holder);
        ads.appId = Get<string>(1) ?? "";
        ads.bannerId = Get<string>(2) ?? "";
        ads.intersId = Get<string>(3) ?? "";
        ads.rewardId = Get<string>(4) ?? "";
        int testMode = Get<int>(5);
        FWDebugUtil.Log("ads appID: {0}, bannerID: {1}, intersID: {2}, rewardID: {3}, testMode: {4}",
            ads.appId, ads.bannerId, ads.intersId, ads.rewardId, testMode);
        // The ids must be in place by now, because the host is given only the test mode.
        ads.StartHost(testMode);
    }

    private static int Static(LuaStack L)
    {
        // The answer is fixed, but a missing holder is an error here too.
        _ = Holder;
        return Put(GoogleMobileAdsComponent.admob_static);
    }
}
