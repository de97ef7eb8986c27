using Grelvo.LuaHost;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Scripts;

/// <summary>The shipped scripts pay for nothing that the store or the advertisement has not reported.</summary>
public sealed class OfferTests : GameTest
{
    [Fact]
    public void AFailedPurchaseGrantsNothing()
    {
        Game.StandIns.Host.Store.Refusal = "declined";
        Lua("coins = Progress.Coins()");
        // As the shop's buy button sends it, with the goods.
        VardoUI2DParent.CallOnEvent("IAP_STORE_BUYITEM", 11001);
        Game.RunUntilOpen("Notice");

        Lua("Talvik.CheckBill() same(Progress.Coins(), coins, Frame.Get('Reward'), nil)");
    }

    [Fact]
    public void AVideoPaysOnceAndOnlyWhenItHasRewarded()
    {
        const string Watch = "Frame.Open('Video', function() paid = paid + 1 end)";
        Lua("paid = 0 " + Watch);
        Game.RunSeconds(TestAds.ShowSeconds + 1);
        Lua("same(paid, 1, Frame.Get('Video'), nil) " + Watch);

        Game.Tap("HostCard/Skip");
        Game.RunSeconds(TestAds.ShowSeconds + 1);
        Game.StandIns.Host.Ads.Refusal = "no fill";
        Lua("same(paid, 1, Frame.Get('Video'), nil) " + Watch);

        Game.RunUntilOpen("Notice");
        Lua("same(paid, 1, Frame.Get('Video'), nil)");
    }
}
