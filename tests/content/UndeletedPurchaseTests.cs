/*
 * Puts a record in the journal, makes the folder refuse deletion, and replays the journal with
 * Talvik.CheckBill as further orders come in. The coins above the starting count show how often
 * the record was granted. Once the folder takes writes again, one more replay must delete the
 * record without granting it.
 */
using System.Diagnostics;
using Grelvo.Core;

namespace Grelvo.Tests.Scripts;

/// <summary>A purchase whose record stays in the journal, which then replays it at every start.</summary>
public sealed class UndeletedPurchaseTests : GameTest
{
    private const string Journal = "bill";
    private const string Record = "11001 undeletable a b";
    private const int CoinsOfOne = 200;
    /// <summary>
    /// Enough orders to push the first one out of a short memory of granted orders.
    /// </summary>
    private const int LaterOrders = 60;

    private int CoinsBought => Game.Evaluate<int>("Progress.Coins() - Design.StartCoins()");

    [Fact]
    public void IsGrantedOnceHoweverManyOrdersFollowAndDeletedWhenTheJournalTakesWritesAgain()
    {
        Game.RunFrames();
        ze_rovuduza.AddBill(Record);
        string journal = Path.Join(DataFolder, Journal);
        // Only now, as AddBill has to write the record first.
        Protect(journal, true);
        try
        {
            Game.Lua("Talvik.CheckBill()");
            Game.RunUntilOpen("Reward");
            Assert.Equal(CoinsOfOne, CoinsBought);
            Assert.Contains("DeleteBill: undeletable cannot be deleted", Assert.Single(TakeLog(LogLevel.Error)));

            Game.Lua($$"""
                local Purchases = require("Lobby.Purchases")
                for order = 1, {{LaterOrders}} do
                    Purchases.Grant("later" .. order, "11001 later" .. order .. " a b")
                end
                Talvik.CheckBill()
                """);
            Game.RunFrames(2);
            // 200 * 61 = 12200 coins; a second grant of the first order would make 12400.
            Assert.Equal(CoinsOfOne * (1 + LaterOrders), CoinsBought);
            TakeLog(LogLevel.Error);
        }
        finally
        {
            Protect(journal, false);
        }

        Game.Lua("Talvik.CheckBill()");
        Game.RunFrames(2);
        Assert.Equal(CoinsOfOne * (1 + LaterOrders), CoinsBought);
        Assert.Empty(Directory.GetFiles(journal));
        // Once its record is gone, the order need not be remembered any longer.
        Assert.Equal(0, Game.Evaluate<int>("#Progress.Get('undeletedOrders', {})"));
    }

    /// <summary>Even the superuser cannot delete from a folder so marked; others are held off by its mode.</summary>
    private static void Protect(string folder, bool isProtected)
    {
        (string command, string change) = Environment.UserName == "root"
            ? ("chattr", isProtected ? "+i" : "-i")
            : ("chmod", isProtected ? "a-w" : "u+w");
        using Process marking = Process.Start(command, [change, folder]);
        marking.WaitForExit();
        // If the marking failed, the folder would stay writable and the test would prove nothing.
        Assert.Equal(0, marking.ExitCode);
    }
}
