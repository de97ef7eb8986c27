/*
 * Plays small boards to a win and checks the sequence that follows, in which leftover moves and
 * special items become score before PUZZLE_CLEARED is raised. Each test starts through Win, which
 * returns as soon as the board is in its win state, so the assertions begin at the start of the
 * sequence. RunUntil and RunSeconds then advance to an event or a moment, where score, moves
 * label, rays or events are compared.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Tests.Scene;

public sealed class WonSequenceTests : LevelTest
{
    private static IEnumerable<string> WinEvents => Events.Where(name => name.StartsWith("PUZZLE_CLEAR"));

    /// <summary>Holes keep the rockets from hitting anything, so each scores just its own 200.</summary>
    [Theory]
    [InlineData("R R # # #", 1, 0, false)]
    [InlineData("R R # # #", 4, 3 * 2000, true)]
    [InlineData("R R # B #", 6, 5 * 2000 + 200, true)]
    [InlineData("R R # B+jail2 #", 2, 2000 + 200, true)]
    [InlineData("R R # * #", 1, 350, true)]
    public void EveryLeftoverMoveAndSpecialItemIsPaidOnce(string row, int moves, int bonus, bool showsLogo)
    {
        Win(row, moves);

        RunUntil(() => Events.Contains("PUZZLE_CLEARED"));
        // The winning tap itself scores 40 and uses one move. With 6 moves, 5 are left, so 5 *
        // 2000 plus 200 for the single B gives 10200, and the score is 10240.
        Assert.Equal((40 + bonus, "0", showsLogo), (Board.mScore, Screen.mMovesGoalText!.Text, Board.mIsGameWon));
        Settle();

        Assert.Equal(["PUZZLE_CLEARSTART", "PUZZLE_CLEARED"], WinEvents);
        Assert.DoesNotContain("PUZZLE_FAIL", Events);
        Assert.True(Screen.RibbonControl!.Active);
        Lua("same(BlockPuzzle.GetIsGameWonState(), true, BlockPuzzle.CanBeSwitchGameLevel(), false)");
    }

    [Fact]
    public void EveryRayWaitsAtTheMovesLabelAndUsesItsMoveAsItLeaves()
    {
        Win("R R B G B G B", 4);
        RunUntil(() => Board.mIsGameWon);
        Vector2 label = Screen.mMovesGoalText!.Transform.Position.AsVector2();
        // The first may have set off already.
        Assert.Equal((3, true), (Rays().Length, Rays().Count(ray => AtLabel(ray, label)) >= 2));

        RunSeconds(0.3);
        // Two rays have set off and used their moves but are still in flight, so three exist while
        // one move is left.
        Assert.Equal((1, 1, 3), (Board.GetMovesLeft(), Rays().Count(ray => AtLabel(ray, label)), Rays().Length));

        RunUntil(() => Events.Contains("PUZZLE_CLEARED"));
        Assert.Empty(Rays());
    }

    [Fact]
    public void ARayWhoseCubeHasGoneStillPaysForItsMove()
    {
        Win("R R # B #", 2);
        RunUntil(() => Board.GetMovesLeft() == 0);
        // The moves have run out, so the ray is already on its way when its target vanishes. Its
        // 2000 is still due, but the 200 for the cube is not.
        Board.ExplodeCell(Cell(3, 0));

        RunUntil(() => Events.Contains("PUZZLE_CLEARED"));
        Assert.Equal((40 + 2000, "..#.#"), (Board.mScore, Picture[0]));
    }

    [Fact]
    public void WithoutALogoTheSequenceGoesOn()
    {
        // Puts a logo object without its animation component back in the pool, for the sequence to
        // spawn.
        Scenelet logo = PrefabPoolExtensions.SpawnScenelet(Root, "Game/WonLogoAnimation")!;
        logo.Get<WonLogoAnimation>()!.DestroyNow();
        logo.GreenRecycle();

        Win("R R # # #", 2);
        RunUntil(() => Events.Contains("PUZZLE_CLEARED"));
        Assert.Equal(40 + 2000, Board.mScore);
    }

    [Fact]
    public void ASequenceThatIsLeftHalfWayDoesNothingToTheNextLevel()
    {
        // Leaves the sequence at twelve moments, from 0 to 5.5 seconds, and gives any leftovers 4
        // seconds to show up in the next level.
        for (double seconds = 0; seconds < 6; seconds += 0.5)
        {
            Win("RRBGBGBGB", 8);
            RunSeconds(seconds);
            Play(Sketch("RRBB"));
            RunSeconds(4);
            Settle();

            Assert.Equal(("RRBB", 0, "20"), (Picture[0], Board.mScore, Screen.mMovesGoalText!.Text));
        }

        Assert.DoesNotContain("PUZZLE_CLEARED", WinEvents);
    }

    private static Scenelet[] Rays() =>
        [.. Scenelet.Roots.ToArray().Where(root => root.Active && root.Name == "RemainingMoveRayParticle")];

    private static bool AtLabel(Scenelet ray, Vector2 label) =>
        Vector2.Distance(ray.Transform.Position.AsVector2(), label) < 1e-3f;

    private void Win(string row, int moves)
    {
        // The goal of two red cubes is met by the one tap on the pair at the left.
        Play(new LevelSketch(row).With("maxMoves", moves).With("redcube", 2));
        Tap(0, 0);
        RunUntil(() => Board.mInWinState);
    }
}
