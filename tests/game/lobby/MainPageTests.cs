/*
 * Checks the lobby's three pages, the popups opened from them, and the settings that outlast a
 * restart. Page 1, the stage map, is where the lobby opens; 0 is the shop and 2 the tribe page.
 * Tests move between pages by tab, drag or back key and compare the result through AssertSelected.
 * Others call MainMediator from Lua or prepare a BigSurface directly, to see how pages find, drop
 * and take back their views.
 */
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.Platform;

namespace Grelvo.Tests.Lobby;

public class MainPageTests : LobbyTest
{
    private const string Opened = "FLUSH_GOLD, STAGE_SCROLL true";

    /// <summary>
    /// Dragging right leads to the page before and left to the one after. A drag of 50 units is too
    /// short and falls back to page 1. A tabFirst of 0 means that no tab is tapped first.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 0, "0Shop")]
    [InlineData(0, -300, 2, "2Tribe")]
    [InlineData(0, 50, 1, "1Char")]
    [InlineData(2, 300, 1, "1Char")]
    public void ASidewaysDragSettlesOnAPage(int tabFirst, int distance, int page, string view)
    {
        if (tabFirst != 0)
            ShowPage(tabFirst);
        Drag(new Vector2(0, 100), new Vector2(distance, 120));
        AssertSelected(page, view);
    }

    [Fact]
    public void ADragPastTheLastPageSpringsBack()
    {
        ShowPage(0);
        // A drag of 400 units would be ample for a change of page, but there is none on that side.
        Drag(new Vector2(-200, -200), new Vector2(200, -200));
        AssertSelected(0, "0Shop");
        ShowPage(2);
        Drag(new Vector2(200, 0), new Vector2(-200, 0));
        AssertSelected(2, "2Tribe");
    }

    [Fact]
    public void OnlyTheStageMapAnnouncesItsOpening()
    {
        RecordEvents("Lobby");
        // The map is already showing, so choosing its tab again must stay silent.
        ShowPage(1);
        ShowPage(0);
        // The number of returned values is counted: the shop has a gold item to give, while the
        // tribe page returns nothing at all, not even nil.
        Lua("MainMediator.ApplyLanguage() same(select('#', MainMediator.GetGoldItem()), 1)");
        ShowPage(2);
        Lua("same(select('#', MainMediator.GetGoldItem()), 0)");
        Assert.Equal("", TakeEvents());

        ShowPage(1);
        Assert.Equal(Opened, TakeEvents());
        // Renewing the texts refreshes the open map too, but with false, which tells listeners
        // that it was not newly opened.
        Lua("MainMediator.ApplyLanguage()");
        Assert.Equal("FLUSH_GOLD, STAGE_SCROLL false", TakeEvents());

        // Cache forgets the current page, so the same tab counts as an opening once more.
        Lua("MainMediator.Cache()");
        Assert.Equal((-1, ""), (ModuleMediator.mCurrentPage, TakeEvents()));
        ShowPage(1);
        Assert.Equal(Opened, TakeEvents());
    }

    [Fact]
    public void ThePageFunctionsReachTheViewAndGiveNothingWithoutAPager()
    {
        // Each getter's object is tagged with the length of the getter's name, and the tag is read
        // back at once through the path. Equal lengths, such as 14 for both GetLotteryItem and
        // GetBonusAdItem, therefore do no harm.
        Lua("""
            local view = MainMediator.GetStageView()
            for getter, path in pairs({
                GetGoldItem = "TopGold/BUTTON", GetLottoryItem = "TopLEFT/LOTTORY", GetBonusAdItem = "TopLEFT/BONUS",
                GetComingSoon = "DrawControl/COMING", GetStarBoxItem = "DrawControl/TopRight/STARBOX",
            }) do
                MainMediator[getter]().GO_index = #getter
                same(view:GO_Find(path).GO_index, #getter)
            end
            same(MainMediator.GetFreeAdButton(), nil, MainMediator.GetChestAdButton(), nil)
            MainMediator.ClickToTribePage(7)
            """);
        Scenelet thirdPage = Game.Find("ChildParent")!.Transform.Find("Scroll-2")!.Scenelet;
        Assert.Equal(7, thirdPage.Get<BigSurface>()!.mClickToTribeID);

        // With the lobby closed there is no pager, and the calls below must return quietly instead
        // of raising an error.
        Lua("Frame.CloseAll()");
        Game.RunFrames(2);
        Lua("same(select('#', MainMediator.GetStageView()), 0) MainMediator.ClickToStarGain(3) MainMediator.Cache()");
    }

    [Fact]
    public void AViewThatComesBackFromThePoolHasOneSetOfSlots()
    {
        BigSurface page = Game.Find("Lobby/1Char")!.GetInParents<BigSurface>()!;
        Scenelet view = page.mView!;
        int slots = page.mStageUiCtrl!.Transform.Children.Length;

        // An id of 0 makes the page give up its view, which is hidden but kept; going back to 1
        // must bring the very same view.
        page.gid = 0;
        page.Prepare();
        Assert.Equal((null, false), (page.mView, view.IsActiveInTree));
        page.gid = 1;
        page.Prepare();
        // An equal slot count shows that preparing a used view does not add a second set to the
        // first.
        Assert.Equal((view, slots), (page.mView, page.mStageUiCtrl.Transform.Children.Length));
    }

    [Theory]
    [InlineData("Lobby/SETTING", "Settings")]
    [InlineData("Lobby/LOTTORY", "LuckySpin")]
    [InlineData("Lobby/GIFT", "Reward")]
    [InlineData("Lobby/BONUS", "Notice")]
    [InlineData("Lobby/FREEADS", "Notice")]
    [InlineData("Lobby/STARBOX", "Notice")]
    [InlineData("Lobby/PLAY", "LevelStart")]
    public void AButtonOpensItsPopupAndTheBackKeyClosesIt(string button, string popup)
    {
        Game.Tap(button);
        Assert.Equal(popup, TopFrame);
        Game.Press(Key.Back);
        Assert.Equal("Lobby", TopFrame);
    }

    /// <summary>The second click of a double click on the level's button comes while the popup bounces open.</summary>
    [Fact]
    public void APopupTakesNoClickUntilItHasOpened()
    {
        Game.Tap("Lobby/PLAY");
        Vector3 play = Game.Find("LevelStart/Play")!.Transform.Position;
        // The loop needs no step of its own, as each tap moves the clock on. Unscaled time is
        // used, so the quarter second does not depend on the game's time scale.
        for (double start = Clock.UnscaledTime; Clock.UnscaledTime - start < 0.25;)
            Game.TapWorld(play);
        Game.RunSeconds(0.5);
        Assert.Equal(("LevelStart", false), (TopFrame, Game.Holds("Screens.IsChanging()")));

        // The same button works once the popup has opened, which shows that the earlier taps were
        // refused for their timing and did not miss.
        Game.Tap("LevelStart/Play");
        Assert.True(Game.Holds("Screens.IsChanging()"));
    }

    /// <summary>
    /// Triple clicks 50 ms apart on what closes a popup: the popup goes with the first, and the later ones, which come
    /// after it has gone, reach nothing. Collect lies over the map's first level, which a click takes a moment later.
    /// </summary>
    [Theory]
    [InlineData("Lobby/GIFT", "Reward", "Reward/Go", 50)]
    [InlineData("Lobby/SETTING", "Settings", "Settings/Close", 0)]
    [InlineData("Lobby/STARBOX", "Notice", "Notice/Go", 0)]
    public void NoClickOnAClosedPopupReachesWhatLayUnderIt(string opener, string popup, string closer, int gain)
    {
        int coins = Coins;
        Game.Tap(opener);
        Game.RunSeconds(0.5);
        // The place is noted while the popup is open, because the button cannot be found after the
        // first click.
        Vector3 button = Game.Find(closer)!.Transform.Position;
        Game.TapWorld(button);
        Assert.Equal(("Lobby", null, true), (TopFrame, Game.Find(popup), Game.Holds($"Velum.{popup} == nil")));
        for (int click = 1; click < 3; click++)
        {
            Game.RunFrames();
            Game.TapWorld(button);
        }
        // Time for a late effect to show: a popup opened by the extra clicks, or a gift granted
        // twice, would change the top frame or the coins.
        Game.RunSeconds(1);
        Assert.Equal(("Lobby", coins + gain), (TopFrame, Coins));

        // Only the gift's button lies over a level. A click there now opens the level, so the
        // earlier clicks really had something to reach.
        if (gain > 0)
        {
            Game.TapWorld(button);
            Assert.Equal("LevelStart", TopFrame);
        }
    }

    [Fact]
    public void ThePrivacyButtonShowsInTheEuropeanAreaAndLeadsToConsentAndPolicy()
    {
        Assert.Null(Game.Find("Lobby/PRIVACY"));
        GameGlobal.IsEEA = 1;
        Lua("Velum.SendZorpEvent('GRELVO_FLUSH_EEA')");
        // Leaving the map and coming back opens it again, and the button must be there after that.
        ShowPage(0);
        ShowPage(1);

        Game.Tap("Lobby/PRIVACY");
        // Only the policy gets an address. The terms have none, so their button brings up a
        // notice, and a single page has been opened in the end.
        GameAppVers.mRouteCfg!["privacy_policy"] = "https://grelvo.example/privacy";
        Game.Tap("Privacy/Policy");
        Game.Tap("Privacy/Terms");
        Game.Tap("Notice/Go");
        Assert.Equal(["/privacy"], OpenedUrls.Select(url => url.AbsolutePath));
        Game.Tap("Privacy/Consent");
        Game.RunUntil("the consent card", () => Game.Find("HostCard") != null);
    }

    [Fact]
    public void TheBackKeyReturnsToTheMapAndThenAsksBeforeQuitting()
    {
        Game.Tap("TopGold/BUTTON");
        Game.RunSeconds(1.5);
        AssertSelected(0, "0Shop");
        // The back key has two meanings: on the shop page it leads to the map, and on the map it
        // asks about quitting.
        Game.Press(Key.Back);
        Game.RunSeconds(1.5);
        AssertSelected(1, "1Char");

        Game.Press(Key.Back);
        Game.Tap("Quit/Stay");
        Assert.Equal(("Lobby", false), (TopFrame, MainLoop.IsQuitRequested));
        Game.Press(Key.Back);
        Game.Tap("Quit/Leave");
        Assert.True(MainLoop.IsQuitRequested);
    }

    [Fact]
    public void SoundStaysOffAfterARestart()
    {
        Game.Tap("Lobby/SETTING");
        Game.Tap("Settings/Sound");
        // Music is switched twice and ends up on, while sound is switched once. The restart thus
        // has to keep two different values apart.
        Game.Tap("Settings/Music");
        Game.Tap("Settings/Music");
        Assert.Equal((true, false), (Game.Find("Sound/Off") != null, Game.Find("Music/Off") != null));
        AssertAfterRestart("assert(not Talvik.Game_GetSoundEnable() and Talvik.Game_GetMusicEnable())");
    }

    /// <summary>
    /// A button clicks before it acts, so the sound switch's own click was refused as it turned sound on. It clicks once
    /// sound is on, and stays silent as it turns sound off.
    /// </summary>
    [Fact]
    public void TheSoundSwitchClicksAsItTurnsSoundOnAndNotAsItTurnsItOff()
    {
        const int Click = 501;
        Game.Tap("Lobby/SETTING");
        // The click of the button that opened the settings has to fade first, or it would be taken
        // for the switch's own.
        Game.RunSeconds(1);
        Game.Tap("Settings/Sound");
        Assert.False(IsPlaying(Click, heard: true));

        Game.RunSeconds(1);
        Game.Tap("Settings/Sound");
        Assert.True(IsPlaying(Click, heard: true));
        Assert.True(Game.Evaluate<bool>("Talvik.Game_GetSoundEnable()"));
    }

    private void AssertSelected(int page, string view)
    {
        Assert.Equal(page, ModuleMediator.mCurrentPage);
        Assert.InRange(PlaceOf("Lobby/" + view).X, -1, 1);
        // The marker moves 224 units per page around the middle: -224 for page 0, 0 for page 1 and
        // 224 for page 2.
        Assert.Equal((page - 1) * 224, PlaceOf("CG_Front").X);
        for (int tab = 0; tab < 3; tab++)
        {
            // The selected tab is wider to the touch, 240 against 200, and its icon is enlarged;
            // the other two must have returned to normal.
            Assert.Equal(tab == page ? 240 : 200, Get<BoxCollider>($"Button_{tab}/Button").Size.X);
            Assert.Equal(tab == page, Game.Find($"Button_{tab}/Icon")!.Transform.LocalScale.X > 1);
        }
    }
}
