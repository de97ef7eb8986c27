namespace Grelvo.Platform.Services;

/// <summary>Advertisements for nothing: they load at once, and cover the game for a moment when shown.</summary>
public sealed class TestAds
{
    public const float ShowSeconds = 3;

    private const string Title = "Test advertisement";

    private readonly Slot mBanner;
    private readonly Slot mInterstitial;
    private readonly Slot mVideo;
    private readonly Action<string> mReportProgress;

    internal TestAds(Action<string> answer)
    {
        mBanner = new Slot(report => answer("admob_banner onAd" + report));
        mInterstitial = new Slot(report => answer("admob_inters onAd" + report));
        mVideo = new Slot(report => answer("admob_reward onRewardedVideoAd" + report));
        mReportProgress = report => answer("admob_reward " + report);
    }

    /// <summary>While this is set, no advertisement loads, and it is given as the reason.</summary>
    public string? Refusal { get; set; }

    /// <summary>False for a method that does not concern advertisements.</summary>
    internal bool TryCall(string method)
    {
        switch (method)
        {
            case "AdmobInit": break;
            case "AdmobRequestBanner": mBanner.Load(Refusal); break;
            case "AdmobRequestInters": mInterstitial.Load(Refusal); break;
            case "AdmobRequestReward": mVideo.Load(Refusal); break;
            case "AdmobShowBanner": mBanner.Show(() => HostCard.ShowBanner(Title)); break;
            case "AdmobShowInters": mInterstitial.Show(ShowInterstitial); break;
            case "AdmobShowReward": mVideo.Show(ShowVideo); break;
            case "AdmobCloseBanner": mBanner.Close(); break;
            default: return false;
        }
        return true;
    }

    private HostCard ShowInterstitial() => HostCard
        .Show(Title, "The game goes on in a moment.", ("Close", mInterstitial.Close))
        .CloseAfter(ShowSeconds, mInterstitial.Close);

    private HostCard ShowVideo()
    {
        mReportProgress("onRewardedVideoStarted");
        return HostCard.Show(Title, "Watch to the end for your reward.", ("Skip", mVideo.Close))
            .CloseAfter(ShowSeconds, () =>
            {
                mReportProgress("onRewardedVideoCompleted");
                mReportProgress("onRewarded prize 1");
                mVideo.Close();
            });
    }

    /// <summary>One kind of advertisement. What has been loaded can be shown once.</summary>
    private sealed class Slot(Action<string> report)
    {
        private bool mIsLoaded;
        private HostCard? mCard;

        public void Load(string? refusal)
        {
            mIsLoaded = refusal is null;
            report(mIsLoaded ? "Loaded" : "FailedToLoad " + refusal);
        }

        public void Show(Func<HostCard> open)
        {
            if (mCard != null)
                return;
            if (!mIsLoaded)
            {
                report("FailedToLoad not_loaded");
                return;
            }

            mIsLoaded = false;
            report("Opened");
            mCard = open();
        }

        /// <summary>Reports only once, since the game answers a closed banner by closing it.</summary>
        public void Close()
        {
            if (mCard is null)
                return;
            mCard.Close();
            mCard = null;
            report("Closed");
        }
    }
}
