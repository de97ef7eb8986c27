/*
 * Follows one player through three wins, a loss that is bought off, a spin and a purchase, then
 * restarts the game on a copy of the saves and compares what is owned. The helpers Win,
 * LoseAndGoOn, Spin and BuyCoins each begin and end in the lobby, so they can follow one another.
 * Their order matters: the wins bring the lobby to level 4, where LoseAndGoOn plays.
 */
using Grelvo.Boards;
using Grelvo.Playtest;
using Grelvo.Scene;
using Grelvo.Tests.Lobby;

namespace Grelvo.Tests.Scripts;

/// <summary>A first evening with the game, from an empty data folder, by touches alone.</summary>
public sealed class NewPlayerTests : LobbyTest
{
    /// <summary>Everything that a player has, as one line.</summary>
    private const string Belongings = """
        (function()
            local facts = { Progress.Coins(), Progress.HighestLevel(), require("Lobby.Daily").Left("spin") }
            for level = 1, 4 do table.insert(facts, Progress.Stars(level)) end
            for item = Item.YOYO, Item.WIND_BALL do table.insert(facts, Progress.ItemCount(item)) end
            return "owns " .. table.concat(facts, " ") .. "."
        end)()
        """;

    /// <summary>
    /// The child process evaluates the same Lua text, so the two lines can be compared as strings.
    /// The closing full stop keeps a last count of 2 from matching 21.
    /// </summary>
    private string Owned => Game.Evaluate<string>(Belongings)!;

    [Fact]
    public void WinsLosesGoesOnSpinsBuysAndFindsItAllAfterARestart()
    {
        Assert.Empty(Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories));
        Launch().RunUntilOpen("Lobby");
        BlockRandom.RandomSeedInit(1);

        for (int level = 1; level <= 3; level++)
            Win(level);
        LoseAndGoOn();
        Spin();
        BuyCoins();
        Assert.Empty(Game.Errors);

        // The first restart goes through the updater to the lobby, and fails on anything that is logged on the way.
        using PlaytestRun restart = CopyOfTheSaves();
        restart.Run("update").AssertPassed();
        // The line is logged after three seconds and the run ends after four, so the log comes in
        // time.
        PlaytestRun.Result second =
            restart.Lua($"Timer.After(3, function() Talvik.Log({Belongings}) end)", "--seconds", "4");
        second.AssertPassed();
        Assert.Contains(Owned, second.Output);
    }

    /// <summary>
    /// Fits only a level that the lobby offers next and that opens with a tutorial, as levels 1 to
    /// 4 do here.
    /// </summary>
    private void Enter(int level)
    {
        Assert.Equal($"Level {level}", TextOf("Lobby/PLAY/Label"));
        Game.Tap("Lobby/PLAY");
        Game.Tap("LevelStart/Play");
        Game.RunUntilOpen("Tutorial");
    }

    private void Win(int level)
    {
        int coins = Coins;
        Enter(level);
        Assert.Equal(Outcome.Won, Bot.PlayOn(Game));
        Game.Tap("LevelWon/Continue");
        Game.RunUntilOpen("Lobby");

        Assert.InRange(Game.Evaluate<int>($"Progress.Stars({level})"), 1, 3);
        Assert.True(Coins > coins);
    }

    private void LoseAndGoOn()
    {
        Enter(4);
        Assert.Equal(Outcome.Lost, Bot.PlayOn(Game, badly: true));

        int coins = Coins;
        Game.Tap("LevelLost/Buy");
        Assert.Equal((coins - 100, "Level", "5"), (Coins, TopFrame, TextOf("Level/Moves/COUNT")));

        int moves = LevelManager.CurrentBoard!.mMovesPerformed;
        // The five bought moves may win or lose, and either end has its own way back to the lobby.
        Game.Tap(Bot.PlayOn(Game) == Outcome.Won ? "LevelWon/Continue" : "LevelLost/Leave");
        Assert.True(LevelManager.CurrentBoard!.mMovesPerformed > moves);
        Game.RunUntilOpen("Lobby");
    }

    private void Spin()
    {
        // Adds up the coins and the three kinds of item, so that the sum grows whichever of them
        // the wheel gives.
        int PrizesOwned() => Game.Evaluate<int>("""
            Progress.Coins() + Progress.ItemCount(Item.ROCKET) + Progress.ItemCount(Item.BOMB)
                + Progress.ItemCount(Item.WIND_BALL)
            """);

        int before = PrizesOwned();
        Game.Tap("Lobby/LOTTORY");
        Game.Tap("LuckySpin/Stop");
        Game.Tap("LuckySpin/Claim");
        Game.RunUntil("the offer of another spin", () => Game.Find("LuckySpin/Watch") != null);
        Game.Tap("LuckySpin/Close");
        Game.RunUntil("the lobby", () => TopFrame == "Lobby");
        Assert.True(PrizesOwned() > before);
    }

    private void BuyCoins()
    {
        int coins = Coins;
        ShowPage(0);
        Game.Tap("Lobby/COST-GOLD-1/COST");
        Game.Tap("Reward/Go");
        Assert.Equal(coins + 200, Coins);
    }
}
