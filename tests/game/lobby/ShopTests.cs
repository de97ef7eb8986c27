/*
 * Plays the shop page of a running lobby by taps, drags and Lua calls, and checks what it shows,
 * sells and gives away. Most tests note Coins or Items first, act through the interface, and
 * compare the difference, so they do not depend on the amounts a game starts with. Arrangement
 * turns the visible entries of a StoreManager into one string, which pins down choice, order and
 * spacing together. The video tests move the clock to check the waits and also look at the stored
 * times.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Lobby;

namespace Grelvo.Tests.Lobby;

public class ShopTests : LobbyTest
{
    /// <summary>
    /// The function is called on the spot because Evaluate needs an expression. Both loop bounds
    /// count, so seven items are summed and a pack with 4 of each raises the total by 28.
    /// </summary>
    private const string AllItems = """
        (function()
            local total = 0
            for item = 21001, 21007 do total = total + Progress.ItemCount(item) end
            return total
        end)()
        """;

    private int Items => Game.Evaluate<int>(AllItems);

    [Fact]
    public void TheButtonRowSwitchesBetweenTheShortAndTheFullArrangement()
    {
        // Each pair is an entry's id and its local y. The entry at -60 is therefore 162 high and
        // the one at -222 is 192 high, so a wrong height shows as well as a wrong order.
        const string Short = "91000:0 11000:-60 11009:-222 11001:-414 11004:-546 93000:-668";
        ShowPage(0);
        Assert.Equal(Short, Arrangement(Get<StoreManager>("0Shop/Goods")));
        Assert.Contains("Nothing is charged", TextOf("0Shop/Note/TEXT"));

        Game.Tap("0Shop/more");
        Assert.Equal(
            "91000:0 11000:-60 11007:-222 11008:-446 11009:-670 11010:-894 11011:-1118 11001:-1312 11002:-1444 "
            + "11003:-1576 11004:-1708 11005:-1840 11006:-1972 93000:-2100 92000:-2228",
            Arrangement(Get<StoreManager>("0Shop/Goods")));
        Assert.Equal(("x700", "x2"), (TextOf("COST-PACK-2/Item-0/TEXT"), TextOf("COST-PACK-2/Item-7/TEXT")));
        Assert.Equal(("$3.99", "No more ads"), (TextOf("COST-PACK-2/X"), TextOf("COST-NOADS/TEXT")));

        // The full arrangement reaches down to -2228, so the list is scrolled before the button is
        // tapped again.
        ScrollToEnd();
        Game.Tap("0Shop/more");
        Assert.Equal(Short, Arrangement(Get<StoreManager>("0Shop/Goods")));
        // The list stood at its end when it was shortened; the first pack near the top shows that
        // it did not stay scrolled past its new, shorter content.
        Assert.InRange(PlaceOf("cost-pack-11000").Y, 200, 260);
    }

    [Fact]
    public void MissingRowsAndTheSimpleLayoutLeaveEntriesOut()
    {
        Transform lobby = Game.Find("Lobby")!.Transform;
        // The rows are replaced before the StoreManager is created, so it builds itself from these
        // two alone.
        MBDataStoreList.GetView().Reset(2);
        MBDataStoreList.GetView().Add(new MBDataStoreList { id = 11001, cost = "Gold" });
        MBDataStoreList.GetView().Add(new MBDataStoreList { id = 11009, cost = "Pack", addGold = 900, addItem = 0 });
        StoreManager shop = new Scenelet("Simple", lobby).Add<StoreManager>();
        shop.GoodsLayout = StoreManager.ShopLayout.SimplifyNoADS;
        Game.RunFrames(4);

        // 11004 belongs to the short arrangement but has no row here, so it is left out. The rest
        // close up: 11009 moves to -60, where 11000 stood.
        Assert.Equal("91000:0 11009:-60 11001:-252 93000:-384", Arrangement(shop));
        // 83000 exists although the arrangement above lacks it, so it is hidden, whereas 82000
        // cannot be found at all.
        Assert.Equal((null, "Fill-Title-3"), (shop.FindItem(82000), shop.FindItem(83000)!.Name));
        Assert.Null(Game.Find("Simple/Item-0"));
        // Counting with select tells a returned nil from no result: the restore lookup gives one
        // nil, the expand lookup on an object without a shop gives nothing.
        Lua("""
            local shop, other = Frame.Get("Lobby"):Find("Simple"), Frame.Get("Lobby").scenelet
            same(ZazivStore.GetBuyItem(shop, 11004), nil, ZazivStore.GetBuyItem(other, 11001), nil)
            same(ZazivStore.GetRestoreButton(shop, 11001), nil, select("#", ZazivStore.GetRestoreButton(shop, 1)), 1)
            same(select("#", ZazivStore.GetExpandButton(other, 93000)), 0)
            """);
    }

    [Fact]
    public void APurchaseIsGrantedShownAndFlownToTheCounter()
    {
        (int coins, int items) = (Coins, Items);
        ShowPage(0);
        Game.Tap("COST-PACK-3/COST");
        Game.RunUntilOpen("Reward");
        // Pack 3 holds 1500 coins and 4 of each of the seven items, and they are in the player's
        // stock as soon as the popup is open.
        Assert.Equal((coins + 1500, items + 7 * 4), (Coins, Items));
        // The counter still shows the old sum here. It catches up once the popup is left and the
        // coins have flown.
        Assert.Equal($"{coins}", TextOf("0Shop/Coins/TEXT"));

        Game.Tap("Reward/Go");
        Game.RunSeconds(2.5);
        Assert.Equal($"{coins + 1500}", TextOf("0Shop/Coins/TEXT"));
        // A purchase that is finished leaves no bill behind that could be granted again.
        Assert.Empty(Directory.GetFiles(Path.Join(DataFolder, "bill")));
    }

    [Fact]
    public void EveryPriceBuysItsOwnGoods()
    {
        ShowPage(0);
        Game.Tap("0Shop/more");
        // The ids follow the full arrangement from the top, so the list has to be dragged in one
        // direction only.
        foreach (int id in (int[])[11007, 11008, 11009, 11010, 11011, 11001, 11002, 11003, 11004, 11005])
        {
            MBDataStoreList goods = MBDataStoreList.Find(id)!;
            string price = $"{goods.cost}/COST";
            // Neighbouring rows are at most 224 apart, so one slow drag of 300 is enough to bring
            // the next price into reach.
            if (PlaceOf(price).Y < -300)
                Drag(new Vector2(0, -200), new Vector2(0, 100), frames: 60);

            (int coins, int items) = (Coins, Items);
            Game.Tap(price);
            Game.Tap("Reward/Go");
            // The id is compared with itself so that a failure message names the product.
            Assert.Equal((id, goods.addGold, 7 * goods.addItem), (id, Coins - coins, Items - items));

            // A closing popup keeps the next drag from the list.
            Game.RunUntil("the popup to close", () => Game.Find("Reward") is null);
        }
    }

    [Fact]
    public void APurchaseThatArrivesWhileTheLobbyIsAwayIsGrantedOnceOnReturn()
    {
        int coins = Coins;
        // With every frame closed there is no lobby to take the purchases, so the coins must not
        // change yet.
        Lua("Frame.CloseAll()");
        Game.RunFrames(2);
        Lua("Talvik.BuyItem('11001') Talvik.BuyItem('11002')");
        Game.RunFrames(10);
        Assert.Equal(coins, Coins);

        Reopen(40, won: 0);
        Game.RunUntilOpen("Reward");
        // Both purchases are granted together, and the popup shows their sum of 750.
        Assert.Equal((coins + 750, "x750"), (Coins, TextOf("Reward/Slot1/TEXT")));
        // Three ways to grant again are tried: an order that is already recorded, a result with an
        // empty order, and another check of the bills. None may add coins.
        Lua("""
            local order = Progress.Get("orders")[1]
            Lobby.OnEvent(Frame.Get("Lobby"), "IAP_RST_OK", order, "11001 " .. order .. " 0 test")
            Lobby.OnEvent(Frame.Get("Lobby"), "IAP_RST_OK", "", "11001")
            Talvik.CheckBill()
            """);
        Assert.Equal(coins + 750, Coins);
    }

    [Fact]
    public void ARefusedPurchaseAndAnEmptyRestorationAreTold()
    {
        int coins = Coins;
        ShowPage(0);
        Game.Tap("0Shop/RESTORE");
        Game.RunUntilOpen("Notice");
        Assert.Equal("Restored", TextOf("Notice/Title"));
        Game.Tap("Notice/Go");

        Game.StandIns.Host.Store.Refusal = "declined";
        Game.Tap("COST-GOLD-1/COST");
        Game.RunUntilOpen("Notice");
        // The coins equal the amount from the start, so neither the empty restoration nor the
        // refused purchase paid anything.
        Assert.Equal(("Not bought", coins), (TextOf("Notice/Title"), Coins));
    }

    [Fact]
    public void WithoutAdvertisementsTheFreeOffersPayAtOnce()
    {
        int items = Items;
        ShowPage(0);
        Game.Tap("0Shop/more");
        ScrollToEnd();
        Game.Tap("COST-NOADS/COST");
        Game.Tap("Reward/Go");
        Assert.Null(Game.Find("COST-NOADS/COST"));

        ShowPage(1);
        Game.Tap("Lobby/FREEADS");
        // The reward opens straight from the tap, with no video between. Items was read before the
        // purchase, so the single extra item comes from the offer.
        Assert.Equal(("Reward", items + 1), (TopFrame, Items));
    }

    [Fact]
    public void TheChestPaysOnlyForAWholeVideoAndThenWaits()
    {
        int items = Items;
        ShowPage(0);
        // The three outcomes run from no video through a skipped one to a whole one. The first two
        // must not start the wait, or the next attempt would be refused.
        Game.StandIns.Host.Ads.Refusal = "no fill";
        WatchChestVideo();
        Game.RunUntilOpen("Notice");
        Assert.Equal("No video", TextOf("Notice/Title"));
        Game.Tap("Notice/Go");

        Game.StandIns.Host.Ads.Refusal = null;
        WatchChestVideo();
        Game.Tap("HostCard/Skip");
        Game.RunUntil("the video to end", () => TopFrame == "Lobby");
        Assert.Equal(items, Items);

        WatchChestVideo();
        Game.Tap("Reward/Go");
        Game.RunSeconds(10);
        Assert.Equal(items + 1, Items);
        // The wait is five minutes, and ten seconds of it have run.
        Assert.Matches(@"^4:5\d$", TextOf("cost-pack-11000/WATCH/TEXT"));
        Game.Tap("0Shop/WATCH");
        Assert.StartsWith("Not ready yet", TextOf("Notice/Text"));

        Time.Advance(TimeSpan.FromSeconds(300));
        // 300 seconds less the ten that ran and the 300 added leaves about -10: the value goes on
        // below zero.
        Assert.InRange(Game.Evaluate<double>("ZazivStore.WatchChestAdLastTime()"), -11, -10);
    }

    /// <summary>Both watches were stored while the clock was three years ahead.</summary>
    [Fact]
    public void AWatchStoredInTheFutureWaitsNoLongerThanTheCooldown()
    {
        Game.RunFrames();
        UserPref pref = BlockGameSave.mCurrentUserPref!;
        DateTime ahead = Clock.UtcNow.ToLocalTime().AddYears(3);
        (pref.LastShopChestAdWatchedTime, pref.LastShopDiamondAdWatchedTime) = (ahead, ahead);
        BlockGameSave.SaveUserPref(pref);
        Game.RunSeconds(1.5);
        // Three years ahead would mean a wait of years; it is cut to the full five minutes, less
        // the second or so that has run.
        Assert.Matches(@"^(5:00|4:59)$", TextOf("FREEADS/Face/Label"));
        Game.Tap("Lobby/BONUS");
        Assert.Matches(@"Come back in 0:0[45]\.$", TextOf("Notice/Text"));
        Game.Tap("Notice/Go");

        Time.Advance(TimeSpan.FromSeconds(300));
        Game.RunSeconds(1.5);
        Assert.Equal("Chest", TextOf("FREEADS/Face/Label"));
        // The stored time itself has to lie in the past again, not just the label.
        Assert.True(BlockGameSave.GetUserPref()!.LastShopChestAdWatchedTime < Clock.UtcNow.ToLocalTime());
    }

    [Fact]
    public void TheGiftAndTheVideoCoinsAreLimitedByTheDay()
    {
        int coins = Coins;
        Game.Tap("Lobby/GIFT");
        Game.Tap("Reward/Go");
        Game.Tap("Lobby/GIFT");
        Game.Tap("Notice/Go");
        Game.Tap("Lobby/BONUS");
        Game.Tap("Notice/Go");
        Game.Tap("Reward/Go");
        // The first gift pays 50 and the video 25, while the second gift meets a notice.
        Assert.Equal((coins + 75, "3"), (Coins, TextOf("BONUS/Badge/TEXT")));
        Assert.InRange(Game.Evaluate<double>("ZazivStore.WatchDiamondAdLastTime()"), 4, 5);

        // An old day in the record makes the gift available again, which brings the total to 75 +
        // 50 = 125.
        Lua("local used = Progress.Get('daily') used.day = '2001-01-01' Progress.Set('daily', used)");
        Game.Tap("Lobby/GIFT");
        Assert.Equal(coins + 125, Coins);
    }

    [Fact]
    public void EveryBoosterCanBeDrawnAndAFlightOfNothingNeverEnds()
    {
        // With seven equally likely items, 200 draws practically never miss one. The joined counts
        // prove that each came singly, and the checks of maxn and index 0 rule out items outside
        // the range. The two flights then test a count of zero, whose callback must not run, and a
        // callback that is not a function, which must not raise.
        Lua("""
            local drawn = {}
            for _ = 1, 200 do
                local item, count = ZazivStore.BoosterRandomItem()
                drawn[item - 21000] = count
            end
            same(table.concat(drawn), "1111111", table.maxn(drawn), 7, drawn[0], nil)

            local origin = Vector3(0, 0, 0)
            ZazivStore.CoinFlyingMove(1, 0, origin, origin, function() ended = true end)
            ZazivStore.CoinFlyingMove(1, 3, origin, origin, "no function")
            """);
        Game.RunSeconds(3);
        Lua("same(ended, nil)");
    }

    /// <summary>The entries that show, from the top, each with its y.</summary>
    private static string Arrangement(StoreManager shop) => string.Join(' ',
        Enumerable.Range(11000, 12).Concat([81000, 82000, 83000, 91000, 92000, 93000])
            .Where(id => shop.FindItem(id) is { Scenelet.Active: true })
            .Select(id => (Id: id, shop.FindItem(id)!.Transform.LocalPosition.Y))
            .OrderByDescending(entry => entry.Y)
            .Select(entry => $"{entry.Id}:{entry.Y}"));

    /// <summary>
    /// Each swipe goes up 700 units, towards the end of the list.
    /// </summary>
    private void ScrollToEnd()
    {
        for (int swipe = 0; swipe < 2; swipe++)
            Drag(new Vector2(0, -400), new Vector2(0, 300));
    }

    /// <summary>
    /// Starts the video and leaves its outcome to the caller. It needs a chest that is not waiting,
    /// since the first tap otherwise brings up the refusal.
    /// </summary>
    private void WatchChestVideo()
    {
        Game.Tap("0Shop/WATCH");
        Game.Tap("Notice/Go");
    }
}
