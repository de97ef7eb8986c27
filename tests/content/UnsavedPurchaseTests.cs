namespace Grelvo.Tests.Scripts;

/// <summary>Purchases while the save, the journal or both cannot be written.</summary>
public sealed class UnsavedPurchaseTests : GameTest
{
    private const string Save = "cfg/BlockGameSave.db.writing";
    private const string SaveCopy = "cfg/BlockGameSaveTmp.db.writing";
    private const string Journal = "bill";

    private int CoinsBought => Game.Evaluate<int>("Progress.Coins() - Design.StartCoins()");

    /// <summary>One save file that cannot be written is covered for by the other, which the purchase reaches.</summary>
    [Theory]
    [InlineData(200, Save)]
    [InlineData(200, SaveCopy)]
    [InlineData(200, Journal)]
    [InlineData(0, Save, SaveCopy)]
    [InlineData(0, Save, SaveCopy, Journal)]
    public void ThePurchaseIsKeptAndGrantedOnceWhenWritingWorksAgain(int coinsAtOnce, params string[] blocked)
    {
        Game.RunFrames();
        Array.ForEach(blocked, Block);
        Game.Lua("Talvik.BuyItem('11001')");
        Game.RunUntilOpen(coinsAtOnce > 0 ? "Reward" : "Notice");
        OfferAgain();
        Assert.Equal(coinsAtOnce, CoinsBought);
        Assert.DoesNotContain(TakeLog(LogLevel.Error), line => line.Contains("stack traceback"));

        Array.ForEach(blocked, Unblock);
        OfferAgain();
        OfferAgain();
        Assert.Equal(200, CoinsBought);
        Assert.Empty(Directory.GetFiles(Path.Join(DataFolder, Journal)));
    }

    /// <summary>What the journal and the store do at every start.</summary>
    private void OfferAgain()
    {
        Game.Lua("Talvik.CheckBill()");
        Game.StandIns.Host.Store.Open();
        Game.RunFrames(2);
    }

    /// <summary>A folder where a file is wanted, and the other way round, stop even the superuser.</summary>
    private void Block(string name)
    {
        string path = Path.Join(DataFolder, name);
        Directory.CreateDirectory(path);
        if (name != Journal)
            return;
        Directory.Delete(path);
        File.WriteAllText(path, "");
    }

    private void Unblock(string name)
    {
        string path = Path.Join(DataFolder, name);
        if (name == Journal)
            File.Delete(path);
        else
            Directory.Delete(path);
    }
}
