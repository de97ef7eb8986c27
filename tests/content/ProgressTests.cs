/*
 * Runs Lua checks against the progress module with the save text set by hand. The text handed to
 * LocalSave is the state that counts: a test writes or changes it, then calls reread, which drops
 * the loaded module and requires it again. A value seen through reread has therefore gone through
 * the save, while one read from a module loaded earlier may still be in memory only.
 */
namespace Grelvo.Tests.Scripts;

public class ProgressTests : GameTest
{
    /// <summary>Gives a second copy of the module, which reads the save text as the next start would.</summary>
    private const string Reread = """
        function reread()
            package.loaded["Kit.Progress"] = nil
            return require("Kit.Progress")
        end

        """;

    /// <summary>
    /// RecordWin returns the stars gained over the level's best: 2, then 0 for a worse win, then 1
    /// for three stars. With one star on the last level the total is 3 + 1 = 4. A chosen item with
    /// none in stock is not handed out, and TakeChosen saves that it has emptied the choice.
    /// </summary>
    [Fact]
    public void EveryChangeIsSaved() => Lua(Reread + """
        LocalSave.SetGameSaveToJson("")
        local progress, coins = reread(), Design.StartCoins()
        same(progress.SpendCoins(coins + 1), false, progress.SpendCoins(coins), true, reread().Coins(), 0)

        same(progress.RecordWin(1, 2), 2, progress.RecordWin(1, 1), 0, progress.RecordWin(1, 3), 1)
        progress.RecordWin(Design.LevelCount(), 1)
        same(reread().TotalStars(), 4, reread().HighestLevel(), Design.LevelCount())

        progress.AddItem(Item.BOMB, -99)
        same(progress.UseItem(Item.BOMB), false)
        progress.SetChosen(Item.BOMB, true)
        progress.SetChosen(Item.ROCKET, true)
        same(next(reread().TakeChosen()), Item.ROCKET, next(reread().TakeChosen()), nil)
        """);

    /// <summary>
    /// Inside Together the save still shows the old count, and an error takes back the 5 coins: the
    /// later single coin gives coins + 1, not coins + 6. A function cannot be saved, so Set refuses
    /// it, and the save after it still works.
    /// </summary>
    [Fact]
    public void ChangesMadeTogetherAreKeptOrDroppedTogether() => Lua(Reread + """
        local coins = Progress.Coins()
        fails("halfway", Progress.Together, function()
            Progress.AddCoins(5)
            same(reread().Coins(), coins)
            error("halfway")
        end)
        fails("function", Progress.Set, "bad", print)
        Progress.Together(function() Progress.AddCoins(1) end)
        same(Progress.Coins(), coins + 1, reread().Coins(), coins + 1)
        """);

    /// <summary>
    /// Values are repaired one by one: 7.5 coins become 7, 8 stars become 3, and text in place of a
    /// number gives the default. Text that holds no table at all starts a new save and is itself
    /// kept under unreadableSave.
    /// </summary>
    [Fact]
    public void ADamagedTextLosesOnlyWhatIsDamaged() => Lua(Reread + """
        LocalSave.SetGameSaveToJson('{"coins": 7.5, "lastWon": "x", "items": {"21004": -1, "21005": 9}, "chosen": 3,'
            .. '"stars": {"1": 8, "2": null}, "values": {"spins": "many"}}')
        local progress = reread()
        same(progress.Coins(), 7, progress.HighestLevel(), 1, progress.TotalStars(), 3, progress.Get("spins", 0), 0)
        same(progress.ItemCount(Item.BOMB), 9, progress.ItemCount(Item.HAMMER), progress.ItemCount(Item.YOYO))

        for _, text in ipairs({ '{"coins": 7', "null", "\0" }) do
            LocalSave.SetGameSaveToJson(text)
            reread().AddCoins(1)
            same(reread().Coins(), Design.StartCoins() + 1, reread().Get("unreadableSave"), text)
        end
        """);

    /// <summary>
    /// A save in a shape that this version does not know, as a release set aside may leave one: what it cannot read is
    /// saved again as it stood, and only what it reads changes.
    /// </summary>
    [Fact]
    public void WhatCannotBeReadIsSavedAgainAsItStood() => Lua(Reread + """
        LocalSave.SetGameSaveToJson('{"wallet": {"gold": 4331}, "coins": {"gold": 12}, "items": {"29999": 4},'
            .. '"lastWon": 3, "unread": {"lastWon": "x"}}')
        reread().AddCoins(1)
        local progress = reread()
        same(progress.Coins(), Design.StartCoins() + 1, progress.HighestLevel(), 4)
        local _, text = LocalSave.GetBlockGameSave()
        local saved = json.decode(text)
        same(saved.wallet.gold, 4331, saved.unread.coins.gold, 12, saved.unread.lastWon, "x", saved.items["29999"], 4)
        """);
}
