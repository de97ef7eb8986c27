/*
 * Checks how ice spreads to a neighbouring cube after a move that hit none, and what removes ice
 * and super ice. A spread puts the new ice into the cell at once but shows it only after a delay,
 * and until then the covered cube is still alive. Tests start it either by a tap elsewhere or by
 * calling Dyeing directly, then remove a side, move the board or change the level in between.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Tests.Items;

public sealed class IceTests : ItemTest
{
    [Theory]
    [InlineData(56, 4)]
    [InlineData(57, 3)]
    public void AMoveThatHitsNoIceLetsItSlideOverACube(int tile, int target)
    {
        Play(Sketch($"{tile} B # R R # G G").With("ice", 3));
        AbstractBlock cube = Cell(1, 0).CurrentBlock!;

        Tap(3, 0);
        // The cell already belongs to the new ice, while its container is hidden and the cube not
        // yet recycled; both change between 0.15 and 0.25 seconds.
        var ice = Assert.IsType<IceBlockItem>(Cell(1, 0).CurrentBlock);
        RunSeconds(0.15);
        Assert.False(ice.ParentContainer!.Active || cube.mIsReCycled);

        RunSeconds(0.1);
        Assert.True(ice.ParentContainer.Active && cube.mIsReCycled);
        Settle();
        // Spreading ice raises the goal by one, from 3 to 4, because there is one more to remove.
        // Spreading from super ice leaves it at 3.
        Assert.Equal(target, Board.mCurrentLevel.GetGoalCount(CollectGoal.Ice));
        AssertCollected(0, CollectGoal.Ice);
    }

    [Theory]
    [InlineData("R R 56", "...")]
    [InlineData("R R 57", "...")]
    [InlineData("# - 56", "#..")]
    [InlineData("# * 56", "#..")]
    [InlineData("- * 56", "...")]
    public void NoIceSpreadsAfterAMoveThatHitSome(string row, string left)
    {
        Play(Sketch($"{row} # # # #", "# # # # # # #", "# # # 56 B G G"));

        Move(1, 2);

        // The second ice still has its blue neighbour, so it would have spread if the move had not
        // hit the first one.
        Assert.Equal([$"{left}####", "#######", "###?BGG"], Picture);
    }

    [Theory]
    [InlineData("R R", null, PairScore + 500, 1)]
    [InlineData("# -", null, RocketScore, 0)]
    [InlineData("# *", null, BombScore, 0)]
    [InlineData("# #", "Hammer", 0, 1)]
    [InlineData("# #", "RayGun", 0, 1)]
    public void SuperIceGoesWithAGroupOrBoosterButNoSpecialItem(string left, string? booster, int score, int count)
    {
        Play(Sketch($"{left} 57 # #", "# # # G G").With("penguin", 2));

        Hit(2, 1, booster);

        // A rocket or bomb does not collect the super ice but leaves a penguin in its cell.
        Assert.Equal((score, count == 0), (Board.mScore, Cell(2, 1).CurrentBlock is PenguinItem));
        AssertCollected(count, CollectGoal.SuperIce);
    }

    [Fact]
    public void IceIgnoresADiagonalAndASecondSpreadDuringTheFirst()
    {
        Play(Sketch("R B G", "56 Y G"));
        var ice = (IDyeingProperty)Cell(0, 0).CurrentBlock!;

        // The diagonal call is ignored and must not block the next one. The last call comes while
        // the spread to (0, 1) still runs, so the yellow stays.
        ice.Dyeing(Cell(1, 1));
        ice.Dyeing(Cell(0, 1));
        ice.Dyeing(Cell(1, 0));
        Settle();

        Assert.Equal(["?BG", "?YG"], Picture);
    }

    [Theory]
    [InlineData(0, ".?GG")]
    [InlineData(1, "?.GG")]
    public void RemovingEitherIceEndsTheSpreadAndLeavesNothingBehind(int x, string left)
    {
        Play(Sketch("56 B G G").With("ice", 3));
        AbstractBlock cube = Cell(1, 0).CurrentBlock!;
        ((IDyeingProperty)Cell(0, 0).CurrentBlock!).Dyeing(Cell(1, 0));
        AbstractBlock created = Cell(1, 0).CurrentBlock!;

        Strike(x, 0);
        // Removing either side finishes the spread at once: the cube goes back and the new ice
        // shows without the usual delay.
        Assert.True(cube.mIsReCycled && created.ParentContainer!.Active);
        Assert.Null(Root.Scenelet.GetInChildren<IceAnimatorWaiter>());
        RunSeconds(1.1);

        Assert.Equal([left], Picture);
        Assert.Null(created.Scenelet.GetInChildren<EffectPlayer>(includeInactive: true));
        // The goal counts the spread, 3 plus 1, although one of the two is already gone.
        Assert.Equal(4, Board.mCurrentLevel.GetGoalCount(CollectGoal.Ice));
        AssertCollected(1, CollectGoal.Ice);
    }

    [Fact]
    public void IceThatAppearsWhileTheBoardShakesEndsUpOnItsCell()
    {
        Play(Sketch("56 B G G"));
        ((IDyeingProperty)Cell(0, 0).CurrentBlock!).Dyeing(Cell(1, 0));
        Transform ice = Cell(1, 0).CurrentBlock!.Transform;

        ice.Parent!.LocalPosition += new Vector3(5, 0, 0);
        Settle();

        // The parent moved by 5, so only a position kept relative to it puts the ice on its cell.
        Assert.Equal(Cell(1, 0).mFrozenLocalPosition, ice.LocalPosition);
    }

    [Fact]
    public void ASpreadThatALevelChangeCutsShortLeavesTheNewGoalAlone()
    {
        Play(Sketch("56 B G G").With("ice", 3));
        ((IDyeingProperty)Cell(0, 0).CurrentBlock!).Dyeing(Cell(1, 0));

        Play(Sketch("56 B G G").With("ice", 3));
        Settle();

        Assert.Equal(["?BGG"], Picture);
        AssertCollected(0, CollectGoal.Ice);
    }
}
