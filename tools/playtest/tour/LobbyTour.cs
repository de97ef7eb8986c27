/*
 * Taps through the lobby in a fixed order, with Guide waiting for the answers and taking the
 * pictures. Steps that bring up a module go through Go, while those that change the lobby itself
 * or close a host card are checked by what Change observes. Some offers are used up on the way and
 * the same button then answers differently, so the order matters. The walk begins and ends on the
 * map page, where LevelTour takes over.
 */
using Grelvo.LuaHost;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;

namespace Grelvo.Playtest;

/// <summary>A new player's way through the lobby: its three pages, and every popup and offer on them.</summary>
internal sealed class LobbyTour(Guide guide)
{
    /// <summary>
    /// These are also the numbers in the button names, Lobby/Button_0 to Lobby/Button_2, that
    /// TurnTo taps.
    /// </summary>
    private const int ShopPage = 0, MapPage = 1, ClubPage = 2;

    private HeadlessGame Game => guide.Game;

    public void Walk()
    {
        VisitMap();
        VisitSettings();
        TakeFreeOffers();
        SpinWheel();
        ShowHostCards();
        VisitShop();
        TurnTo(ClubPage);
        guide.Show("club");
        TurnTo(ShopPage);
        TurnTo(MapPage);
    }

    /// <summary>
    /// Must not be asked for the page already shown: CG_Front would not move, and Change would wait
    /// in vain. Change returns as soon as it moves, so a second more lets it arrive.
    /// </summary>
    private void TurnTo(int page)
    {
        guide.Change($"Lobby/Button_{page}/Button", () => Game.Find("Lobby/CG_Front")!.Transform.Position);
        Game.RunSeconds(1);
    }

    /// <summary>
    /// The card has to be up beforehand, since the answer is that Find goes from the card to null.
    /// </summary>
    private void CloseCard(string button) => guide.Change($"HostCard/{button}", () => Game.Find("HostCard"));

    private void VisitMap()
    {
        guide.Show("map");
        guide.Scroll(-1, strokes: 10);
        guide.Show("map-end");
        // The pointer is there after the scroll, and has to vanish when it is tapped.
        guide.Change("Lobby/Pointer", () => Game.Find("Lobby/Pointer") == null);

        guide.Go("Lobby/STARBOX", "Notice");
        guide.Show("stars");
        guide.Go("Notice/Go", "Lobby");

        Game.Press(Key.Back);
        guide.Show("quit");
        guide.Go("Quit/Stay", "Lobby");
        // Back once more, to try the other way to stay. Quit/Leave is left for the end of
        // TourCommand.
        Game.Press(Key.Back);
        guide.Go("Quit/Close", "Lobby");
    }

    private void VisitSettings()
    {
        guide.Go("Lobby/SETTING", "Settings");
        // Sound is flipped once and Music twice, so just Sound is changed in the picture. The tap
        // after it puts Sound back.
        foreach (string name in (string[])["Sound", "Music", "Music"])
            guide.Change($"Settings/{name}", () => Game.Find($"Settings/{name}/Off") == null);
        guide.Show("settings");
        Game.Tap("Settings/Sound");
        guide.Go("Settings/Close", "Lobby");

        guide.Go("Lobby/SETTING", "Settings");
        guide.Go("Settings/Privacy", "Privacy");
        guide.Show("privacy");
        foreach (string page in (string[])["Policy", "Terms"])
        {
            guide.Go($"Privacy/{page}", "Notice");
            guide.Show(page.ToLowerInvariant());
            guide.Go("Notice/Go", "Privacy");
        }

        Game.Tap("Privacy/Consent");
        guide.Show("consent");
        CloseCard("No");
        Game.Tap("Privacy/Consent");
        CloseCard("Yes");
        guide.Go("Privacy/Close", "Lobby");

        // Only where the host asks for consent has the map a button for it.
        VardoUI2DParent.CallOnEvent("GRELVO_FLUSH_EEA");
        guide.Go("Lobby/PRIVACY", "Privacy");
        guide.Go("Privacy/Close", "Lobby");
    }

    private void TakeFreeOffers()
    {
        guide.Go("Lobby/GIFT", "Reward");
        guide.Show("gift");
        guide.Go("Reward/Go", "Lobby");
        guide.Watch("coins-fly", seconds: 2, pictureAt: 0.6);
        // The gift was taken above, so the same button now brings a Notice.
        guide.Go("Lobby/GIFT", "Notice");
        guide.Show("gift-tomorrow");
        guide.Go("Notice/Close", "Lobby");

        guide.Go("Lobby/BONUS", "Notice");
        guide.Show("bonus");
        guide.Go("Notice/Go", "Video");
        guide.Show("advertisement", afterSeconds: 1.5);
        guide.Go("HostCard/Skip", "Lobby");

        // The host now refuses a video, so Notice/Go leads to another Notice instead of Video. The
        // refusal is lifted below, before later steps ask the host again.
        Game.StandIns.Host.Ads.Refusal = "no_fill";
        guide.Go("Lobby/BONUS", "Notice");
        guide.Go("Notice/Go", "Notice");
        guide.Show("no-video");
        guide.Go("Notice/Go", "Lobby");
        Game.StandIns.Host.Ads.Refusal = null;

        guide.Go("Lobby/FREEADS", "Notice");
        guide.Show("chest");
        guide.Go("Notice/Go", "Reward");
        guide.Show("chest-opened");
        guide.Go("Reward/Go", "Lobby");
    }

    private void SpinWheel()
    {
        guide.Go("Lobby/LOTTORY", "LuckySpin");
        guide.Show("wheel");
        Game.Tap("LuckySpin/Stop");
        guide.Watch("wheel-slowing", seconds: 7, pictureAt: 5);
        Game.RunUntil("the prize", () => Game.Find("LuckySpin/Claim") != null);
        guide.Show("wheel-prize");
        Game.Tap("LuckySpin/Claim");
        guide.Watch("wheel-prize-flies", seconds: 2, pictureAt: 0.2);
        Game.RunUntil("the offer of another spin", () => Game.Find("LuckySpin/Watch") != null);
        guide.Show("wheel-again");
        Game.Tap("LuckySpin/Watch");
        Game.Tap("LuckySpin/Stop");
        // The first Claim stayed on the wheel and led to the offer of another spin, but this
        // second one returns to the lobby.
        guide.Go("LuckySpin/Claim", "Lobby");
        guide.Go("Lobby/LOTTORY", "LuckySpin");
        guide.Go("LuckySpin/Close", "Lobby");
    }

    /// <summary>Scripts can ask for these, though the shipped ones do not.</summary>
    private void ShowHostCards()
    {
        Game.Lua("Talvik.MyShare()");
        guide.Show("share");
        CloseCard("Close");

        Game.Lua("Talvik.AdMobSetStatus(1, 1) Talvik.AdMobRequestInterstitial()");
        // Gives the request two frames to be dealt with before the script asks to show its result.
        Game.RunFrames(2);
        Game.Lua("Talvik.AdMobShowInterstitial()");
        guide.Show("interstitial", afterSeconds: 1.5);
        CloseCard("Close");

        Game.Lua("Talvik.AdMobSetStatus(0, 1) Talvik.AdMobRequestBanner()");
        Game.RunFrames(2);
        Game.Lua("Talvik.AdMobShowBanner()");
        guide.Show("banner");
        // The banner is closed by script, not by a button as the cards are.
        Game.Lua("Talvik.AdMobCloseBanner()");
    }

    private void VisitShop()
    {
        guide.Change("Lobby/TopGold/BUTTON", "Frame.Get('Lobby'):IsOnMap()");
        guide.Show("shop", afterSeconds: 1);

        // The refused purchase gives a Notice. With Refusal back to null, the same button gives a
        // Reward.
        Game.StandIns.Host.Store.Refusal = "declined";
        guide.Go("0Shop/COST", "Notice");
        guide.Show("purchase-failed");
        guide.Go("Notice/Go", "Lobby");
        Game.StandIns.Host.Store.Refusal = null;

        guide.Go("0Shop/COST", "Reward");
        guide.Show("purchase");
        guide.Go("Reward/Go", "Lobby");
        guide.Watch("purchase-flies", seconds: 3, pictureAt: 1.6);

        guide.Go("0Shop/WATCH", "Notice");
        guide.Show("chest-not-yet");
        guide.Go("Notice/Go", "Lobby");
        guide.Go("0Shop/RESTORE", "Notice");
        guide.Show("restored");
        guide.Go("Notice/Go", "Lobby");

        // The button stays on the page, so the text of its label is what shows that it answered.
        guide.Change("0Shop/more", () => Game.Find("0Shop/more/Label")!.Get<Label>()!.Text);
        guide.Show("shop-more");
        guide.Scroll(1, strokes: 4);
        guide.Show("shop-end");
        guide.Go("0Shop/COST-NOADS/COST", "Reward");
        guide.Show("no-advertisements");
        guide.Go("Reward/Close", "Lobby");
    }
}
