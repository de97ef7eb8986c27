/*
 * Plays small sketched levels with the bot in the headless game, to check that a seed fixes the
 * game and that a board broken on purpose is noticed. OrderOf writes a sketch to a file and
 * returns the order to play it. PlayWithSabotage starts a coroutine that changes the board after
 * the first move, while the bot plays on.
 */
using Grelvo.Boards;
using Grelvo.Playtest;

namespace Grelvo.Tests.Tools;

public sealed class BotTests : GameTest
{
    [Fact]
    public void TheSameSeedPlaysTheSameGameWhateverCameBefore()
    {
        GameOrder order = OrderOf(new LevelSketch("?????", "?????", "?????", "?????", "RR???").Drops("RBG"));
        (int Moves, int Score) Play(int seed)
        {
            GameReport report = Bot.Play(Game, order with { Seed = seed });
            return (report.Moves, report.Score);
        }

        (int, int) first = Play(1);
        // Seed 2 is played between the two games of seed 1, so anything it left behind would show
        // in the last one. Its different result also proves that the seed matters.
        Assert.NotEqual(first, Play(2));
        Assert.Equal(first, Play(1));
    }

    [Theory]
    [InlineData("falls", "has not settled")]
    [InlineData("taps", "tap blocker")]
    [InlineData("cell", "still reserved")]
    public void ALeakedCounterIsReportedAsStuck(string leak, string trouble)
    {
        GameReport report = PlayWithSabotage(board =>
        {
            if (leak == "falls")
                FallDownManager.AddOneFall();
            else if (leak == "taps")
                board.IncreaseBlockerCount();
            else
                board.CurrentBlockSpaceGrid[0, 0].RejectsFallInside();
        });

        Assert.Equal(Outcome.Stuck, report.Outcome);
        Assert.Contains(trouble, report.Trouble);
    }

    [Fact]
    public void ASlotThatDiffersFromTheBoardIsLogged()
    {
        // OrderOf asks for 9 orange cubes. Raising the count directly leaves 8 to go, while the
        // slot still shows 9.
        PlayWithSabotage(board => board.CurrentBoardItemsCounter.IncreaseGoalCount(BoardUsedGoal.OrangeCubeBlock));
        AssertError("The slot of OrangeCube shows 9, but 8 are left.");
    }

    private GameOrder OrderOf(LevelSketch sketch)
    {
        string file = Path.Join(DataFolder, "level.json");
        File.WriteAllText(file, sketch.With("maxMoves", 8).With("orangecube", 9).ToJson());
        return new GameOrder(Seed: 1) { File = file };
    }

    private GameReport PlayWithSabotage(Action<Board> sabotage)
    {
        GameOrder order = OrderOf(new LevelSketch("RRB", "BRR").Drops("RB"));
        HeadlessGame game = Game;
        // Has to be started before the bot, whose call returns only with the finished report.
        new Scenelet("Saboteur").Add<Saboteur>().Run(AfterFirstMove());
        return Bot.Play(game, order);

        IEnumerator AfterFirstMove()
        {
            // The pattern also matches while there is no board, so the wait covers loading as
            // well.
            while (LevelManager.CurrentBoard is not { mMovesPerformed: > 0 })
                yield return null;
            sabotage(LevelManager.CurrentBoard);
        }
    }

    private sealed class Saboteur : Behaviour;
}
