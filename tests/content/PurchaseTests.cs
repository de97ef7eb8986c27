/*
 * Plays a purchase in a game process of its own, has a script kill that process at a chosen
 * moment, and starts the game again to count what was granted. The runs of a test share the data
 * folder of mRun, so a later run finds the save, the store's file and the journal folder as the
 * dead one left them. Play puts Helpers before each chunk, and inLobby holds the checks back until
 * the lobby is ready.
 */
namespace Grelvo.Tests.Scripts;

/// <summary>Purchases through the shipped scripts, in a game that is killed half way and started again.</summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// A process ended by a signal reports 128 plus the signal's number; SIGKILL is 9, which gives
    /// 137.
    /// </summary>
    private const int Killed = 128 + 9;

    /// <summary>
    /// os.execute starts a shell whose parent is the game, so $PPID is the game itself, and SIGKILL
    /// leaves it no chance to save on the way out. After dieBefore the named function never does
    /// its work; after dieAfter it does it once.
    /// </summary>
    private const string Helpers = """
        function die() os.execute("kill -9 $PPID") end
        function dieBefore(owner, name) owner[name] = die end
        function dieAfter(owner, name)
            local call = owner[name]
            owner[name] = function(...) call(...) die() end
        end
        function inLobby(action)
            Timer.When(function() return Frame.Get("Lobby") and not Screens.IsChanging() end, action)
        end

        """;

    private readonly PlaytestRun mRun = new();

    public void Dispose() => mRun.Dispose();

    /// <summary>
    /// Death straight after BuyItem comes before the store has booked, so nothing is owed. In the
    /// other cases one grant is due, even where a second run dies as well while settling the order.
    /// </summary>
    [Theory]
    [InlineData("die()", 0)]
    [InlineData("dieWhenBooked()", 1)]
    [InlineData("dieWhenBooked()", 1, "dieAfter(Talvik, 'DeleteBill')")]
    [InlineData("dieBefore(LocalSave, 'SetGameSaveToJson')", 1)]
    [InlineData("dieBefore(Talvik, 'DeleteBill')", 1)]
    [InlineData("dieAfter(Talvik, 'DeleteBill')", 1)]
    [InlineData("Timer.After(1, die)", 1)]
    public void WhatTheStoreHasBookedIsGrantedOnceWhereverTheGameDies(
        string death, int grants, string? secondDeath = null)
    {
        // The death is set up after BuyItem returns, so saves made during the start do not set it
        // off.
        Assert.Equal(Killed, Play($$"""
            local function dieWhenBooked()
                Timer.EachFrame(function()
                    if Talvik.IsFileExists("services/store.json") then die() end
                    return true
                end)
            end
            inLobby(function() Talvik.BuyItem("11008") {{death}} end)
            """).ExitCode);
        if (secondDeath != null)
            Assert.Equal(Killed, Play(secondDeath).ExitCode);

        // One grant adds 700 coins and 2 hammers to the 3 at the start; a repeated one would show
        // 1400 and 7.
        PlaytestRun.Result last = Play($$"""
            inLobby(function() Timer.After(1, function()
                same(Progress.Coins(), Design.StartCoins() + 700 * {{grants}})
                same(Progress.ItemCount(Item.HAMMER), 3 + 2 * {{grants}})
                Talvik.Log("checked")
            end) end)
            """);
        last.AssertPassed();
        // Without this, a run whose lobby never came would pass with nothing checked.
        Assert.Contains("checked", last.Output);
        Assert.Empty(Directory.GetFiles(Path.Join(mRun.DataFolder, "bill")));
    }

    [Fact]
    public void ARecordWrittenUnderAnotherKeyWaitsForARunWithThatKeyAndIsGrantedOnce()
    {
        const string Key = "GRELVO_FILE_KEY";
        mRun.Environment[Key] = "the first key";
        Assert.Equal(Killed, Play("""
            inLobby(function() Talvik.BuyItem("11008") dieBefore(LocalSave, 'SetGameSaveToJson') end)
            """).ExitCode);

        // A store that has forgotten the order leaves it to the journal alone.
        File.Delete(Path.Join(mRun.DataFolder, "services/store.json"));
        string[] journal = Directory.GetFiles(Path.Join(mRun.DataFolder, "bill"));
        Assert.Single(journal);

        mRun.Environment[Key] = "another key";
        PlaytestRun.Result wrong = Play(Granted(0));
        Assert.True(wrong.Errors == "" && wrong.Output.Contains("checked"), wrong.Errors);
        Assert.Contains("as if written under another key", wrong.Output);
        // The run with the wrong key must leave the record's file in place, or the right key would
        // find nothing to grant.
        Assert.Equal(journal, Directory.GetFiles(Path.Join(mRun.DataFolder, "bill")));

        mRun.Environment[Key] = "the first key";
        // The first run grants the order, and the second shows that it is not granted again.
        for (int run = 0; run < 2; run++)
        {
            PlaytestRun.Result right = Play(Granted(1));
            right.AssertPassed();
            Assert.Contains("checked", right.Output);
        }
        Assert.Empty(Directory.GetFiles(Path.Join(mRun.DataFolder, "bill")));

        static string Granted(int grants) => $$"""
            inLobby(function() Timer.After(1, function()
                same(Progress.Coins(), Design.StartCoins() + 700 * {{grants}})
                Talvik.Log("checked")
            end) end)
            """;
    }

    private PlaytestRun.Result Play(string chunk) => mRun.Lua(Helpers + chunk, "--seconds", "8");
}
