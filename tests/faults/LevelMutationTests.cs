/*
 * Replaces one level's file with randomly spoilt JSON, has the scripts load it, and accepts two
 * endings: a logged refusal that leaves the earlier board in place, or a board that can be played.
 * A loaded board gets up to three moves and must come to rest after each of them, with no
 * exception in the log. The word that a trial returns names its ending.
 */
using Grelvo.Boards;
using Grelvo.Playtest;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

public sealed class LevelMutationTests(ITestOutputHelper output) : LevelTest
{
    private const int Moves = 3;
    private const int ShippedLevels = 6;
    private const int RestFrames = 5;

    [Fact]
    public void ASpoiltLevelIsRefusedOrCanBePlayed() => Trials.Run(output, share: 60, random =>
    {
        string text = random.MutateJson(random.OneIn(5)
            ? BlockGlobal.GetLevelContent(random.Next(1, ShippedLevels + 1))
            : LevelGenerator.Generate(random.Next()).ToJson());
        AddFile(BlockGlobal.GetLevelName(PlainLevelNo) + ".json", text);
        BlockRandom.RandomSeedInit(random.Next());
        Rng.Seed(random.Next());

        Board? earlier = LevelManager.CurrentBoard;
        BlockGlobal.CurrentLevelNo = PlainLevelNo;
        Lua($"BlockPuzzle.ClearBoadUi() BlockPuzzle.LoadLevel({PlainLevelNo}) BlockPuzzle.ClickToBoosterPrepre()");
        RunFrames(2);
        // The same object still being current is the sign of a refusal, as a level that loads puts
        // a new board there.
        if (LevelManager.CurrentBoard == earlier)
        {
            Assert.Contains("Package Exception", TakeLog(LogLevel.Error)[^1]);
            return "refused";
        }

        // What the reader does not know, it logs and leaves out.
        bool hasSettled = PlayAFewMoves(random);
        string[] errors = TakeLog(LogLevel.Error);
        Trials.AssertNone(errors.Where(line => line.Contains("Exception")), text);
        Assert.True(hasSettled, $"The board never settles: {text}");
        return errors is [] ? "played" : "logged and played";
    });

    /// <summary>
    /// False only when the board fails to settle; a win or a board without taps ends the moves
    /// early and gives true.
    /// </summary>
    private bool PlayAFewMoves(Random random)
    {
        for (int move = 0; move < Moves && !Board.mInWinState; move++)
        {
            if (new MoveChooser(Board).RankTaps() is not { Count: > 0 } taps)
                break;
            BlockSpace cell = random.Pick(taps);
            if (random.OneIn(4))
                UseBooster(random.Pick(["Hammer", "RayGun", "Yoyo", "Pinata"]), cell.X, cell.Y);
            else
                Tap(cell.X, cell.Y);
            if (!ComesToRest())
                return false;
        }
        return true;
    }

    /// <summary>A won sequence is not waited for: its length goes by the moves that are left.</summary>
    private bool ComesToRest()
    {
        // One frame of movement sets the count back to zero, so rest means five still frames in a
        // row.
        for (int frame = 0, still = 0; still < RestFrames && !Board.mInWinState; frame++)
        {
            if (frame > 60 * Clock.FramesPerSecond)
                return false;
            RunFrames();
            still = BoardCheck.IsMoving ? 0 : still + 1;
        }
        return true;
    }
}
