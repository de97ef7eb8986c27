using System.Globalization;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Asks the host for advertisements, follows what it reports, and tells the scripts what changed.</summary>
public sealed class GoogleMobileAdsComponent : Behaviour
{
    public const int admob_static = 1;

    // The network's published ids, which serve test advertisements.
    private const string SampleAppId = "ca-app-pub-3940256099942544~3347511713";
    private const string SampleBannerId = "ca-app-pub-3940256099942544/6300978111";
    private const string SampleIntersId = "ca-app-pub-3940256099942544/1033173712";
    private const string SampleRewardId = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Tells the scripts that a full-screen advertisement no longer has the speaker.</summary>
    private const string MusicEvent = "SCENE_VIDEOMUSIC_VERBOSE";

    private readonly StatusInt[] nStatus = new StatusInt[(int)AdsType.max];

    /// <summary>The statuses as last reported.</summary>
    private readonly StatusInt[] nSprite = new StatusInt[(int)AdsType.max];

    private LuaFunction? callbackFunc;

    /// <summary>A banner has been asked to show, and has neither failed nor closed since.</summary>
    private bool mShowingBanner;

    /// <param name="id">The <see cref="AdsType"/>.</param>
    /// <param name="nStatus">Its new <see cref="StatusInt"/>.</param>
    /// <param name="nDone">The reward of the last video.</param>
    public delegate void StatusIntDelegate(int id, int nStatus, int nDone);

    /// <summary>Called once a frame for each kind whose status has changed.</summary>
    public StatusIntDelegate? onStatusChanged { get; set; }

    /// <summary>The reward of the last video. It stays until the scripts clear it.</summary>
    public int nDone { get; set; }

    public string appId { get; set; } = "";

    public string bannerId { get; set; } = "";

    public string intersId { get; set; } = "";

    public string rewardId { get; set; } = "";

    /// <summary>The component of that object, added when it has none.</summary>
    public static GoogleMobileAdsComponent CheckArg(Scenelet owner) => owner.GetOrAdd<GoogleMobileAdsComponent>();

    /// <summary>Takes over the Lua function behind <see cref="onStatusChanged"/>.</summary>
    public void SetScriptFunc(LuaFunction? func) => callbackFunc = func;

    public void ClearScriptFunc()
    {
        callbackFunc?.Dispose();
        callbackFunc = null;
    }

    public void SetStatus(AdsType kind, StatusInt status) => nStatus[(int)kind] = status;

    /// <summary>Starts the host's advertisements with the application's id, or in test mode with the sample.</summary>
    public void StartHost(int testMode)
    {
        string id = testMode != 0 ? SampleAppId : appId;
        FWDebugUtil.Log("admob testmode: {0}, appid: {1}", testMode, id);
        CallHost("AdmobInit", id, (int)AdsType.max);
    }

    public void RequestRewardBasedVideo() => Request("AdmobRequestReward", "rewardid", rewardId, SampleRewardId);

    public void RequestInterstitial() => Request("AdmobRequestInters", "intersid", intersId, SampleIntersId);

    public void RequestBanner() => Request("AdmobRequestBanner", "bannerid", bannerId, SampleBannerId);

    public void ShowRewardBasedVideo() => CallHost("AdmobShowReward");

    public void ShowInterstitial() => CallHost("AdmobShowInters");

    public void ShowBanner()
    {
        if (mShowingBanner)
            return;
        CallHost("AdmobShowBanner");
        mShowingBanner = true;
    }

    /// <summary>The banner counts as showing until the host reports that it has closed.</summary>
    public void CloseBanner() => CallHost("AdmobCloseBanner");

    /// <summary>Asks the host to take down a banner that was asked to show, as whoever asked for it is going.</summary>
    public void CloseShownBanner()
    {
        if (mShowingBanner)
            CloseBanner();
    }

    /// <summary>Acts on a report of the host; false when its event is unknown.</summary>
    internal bool TryHandle(string kind, HostMessage report) => kind switch
    {
        "admob_banner" => TryHandleBanner(report),
        "admob_inters" => TryHandleInterstitial(report),
        _ => TryHandleVideo(report),
    };

    protected override void OnUpdate()
    {
        for (int kind = 0; kind < nStatus.Length; kind++)
        {
            if (nSprite[kind] == nStatus[kind])
                continue;
            nSprite[kind] = nStatus[kind];
            onStatusChanged?.Invoke(kind, (int)nSprite[kind], nDone);
        }
    }

    protected override void OnDestroy()
    {
        onStatusChanged = null;
        ClearScriptFunc();
    }

    private static void CallHost(string method, params object[] arguments) =>
        HostActivity.Current?.Call(method, arguments);

    private static void Request(string method, string idName, string ownId, string sampleId)
    {
        int testMode = GameGlobal.TestADS;
        int nonPersonalised = iap.Ask("npa") == 1 ? 1 : 0;
        string id = testMode != 0 ? sampleId : ownId;
        FWDebugUtil.Log("admob testmode: {0}, " + idName + ": {1}, npa: {2}", testMode, id, nonPersonalised);
        CallHost(method, id, nonPersonalised);
    }

    private static void Note(string handler) => FWDebugUtil.Log("{0} event received", handler);

    private static void NoteFailure(string handler, string message) =>
        FWDebugUtil.Log("{0} event received with message: {1}", handler, message);

    private bool TryHandleBanner(HostMessage report)
    {
        switch (report.Word)
        {
            case "onAdLoaded":
                Note("HandleAdLoaded");
                SetStatus(AdsType.banner, StatusInt.waitplay);
                ShowBanner();
                return true;
            case "onAdFailedToLoad":
                NoteFailure("HandleFailedToReceiveAd", report.Rest);
                EndBanner();
                return true;
            case "onAdOpened":
                Note("HandleAdOpened");
                return true;
            case "onAdLeftApplication":
                Note("HandleAdLeftApplication");
                VardoUI2DParent.CallOnEvent("ADMOB_BANNER_ADCLICK");
                return true;
            case "onAdClosed":
                Note("HandleAdClosed");
                CloseBanner();
                EndBanner();
                return true;
            default:
                return false;
        }
    }

    private void EndBanner()
    {
        mShowingBanner = false;
        SetStatus(AdsType.banner, StatusInt.free);
    }

    private bool TryHandleInterstitial(HostMessage report)
    {
        switch (report.Word)
        {
            case "onAdLoaded":
                Note("HandleInterstitialLoaded");
                SetStatus(AdsType.inters, StatusInt.waitplay);
                return true;
            case "onAdFailedToLoad":
                NoteFailure("HandleInterstitialFailedToLoad", report.Rest);
                SetStatus(AdsType.inters, StatusInt.free);
                return true;
            case "onAdOpened":
                Note("HandleInterstitialOpened");
                return true;
            case "onAdLeftApplication":
                Note("HandleInterstitialLeftApplication");
                VardoUI2DParent.CallOnEvent("ADMOB_INTERS_ADCLICK");
                return true;
            case "onAdClosed":
                Note("HandleInterstitialClosed");
                VardoUI2DParent.CallOnEvent(MusicEvent);
                VardoUI2DParent.CallOnEvent("ADMOB_INTERS_CLOSED");
                SetStatus(AdsType.inters, StatusInt.free);
                return true;
            default:
                return false;
        }
    }

    private bool TryHandleVideo(HostMessage report)
    {
        switch (report.Word)
        {
            case "onRewardedVideoAdLoaded":
                Note("HandleRewardBasedVideoLoaded");
                SetStatus(AdsType.reward, StatusInt.waitplay);
                return true;
            case "onRewardedVideoAdFailedToLoad":
                NoteFailure("HandleRewardBasedVideoFailedToLoad", string.Concat(report.Rest.Split(' ', 2)));
                SetStatus(AdsType.reward, StatusInt.free);
                return true;
            case "onRewardedVideoAdOpened":
                Note("HandleRewardBasedVideoOpened");
                return true;
            case "onRewardedVideoStarted":
                Note("HandleRewardBasedVideoStarted");
                return true;
            case "onRewardedVideoCompleted":
                Note("HandleRewardBasedVideoCompleted");
                return true;
            case "onRewarded":
                TakeReward(HostMessage.Parse(report.Rest));
                return true;
            case "onRewardedVideoAdLeftApplication":
                Note("HandleRewardBasedVideoLeftApplication");
                VardoUI2DParent.CallOnEvent("ADMOB_REWARD_ADCLICK");
                return true;
            case "onRewardedVideoAdClosed":
                Note("HandleRewardBasedVideoClosed");
                VardoUI2DParent.CallOnEvent(MusicEvent);
                if (nDone >= 1)
                    VardoUI2DParent.CallOnEvent("ADMOB_REWARD_GET");
                return true;
            default:
                return false;
        }
    }

    /// <param name="reward">Its type and its amount.</param>
    private void TakeReward(HostMessage reward)
    {
        FWDebugUtil.Log("HandleRewardBasedVideoRewarded event received for {0} {1}", reward.Word, reward.Rest);
        nDone = int.Parse(reward.Rest, CultureInfo.InvariantCulture);
    }
}
