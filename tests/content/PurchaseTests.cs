namespace Grelvo.Tests.Scripts;

/// <summary>Purchases through the shipped scripts, in a game that is killed half way and started again.</summary>
public sealed class PurchaseTests : IDisposable
{
    private const int Killed = 128 + 9;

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

        PlaytestRun.Result last = Play($$"""
            inLobby(function() Timer.After(1, function()
                same(Progress.Coins(), Design.StartCoins() + 700 * {{grants}})
                same(Progress.ItemCount(Item.HAMMER), 3 + 2 * {{grants}})
                Talvik.Log("checked")
            end) end)
            """);
        last.AssertPassed();
        Assert.Contains("checked", last.Output);
        Assert.Empty(Directory.GetFiles(Path.Join(mRun.DataFolder, "bill")));
    }

    private PlaytestRun.Result Play(string chunk) => mRun.Lua(Helpers + chunk, "--seconds", "8");
}
