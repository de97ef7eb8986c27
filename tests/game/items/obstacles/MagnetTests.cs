/*
 * Checks the magnet, which has a coloured side to the left, top and right and loses one for each
 * accepted hit. A group has to lie on the side of its own colour, while special items and boosters
 * peel any side. Special items are limited by their id, and Strike passes such an id to make hits
 * without a real item. The Sides text and the layer count show what is left.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

public sealed class MagnetTests : ItemTest
{
    private static Magnet1x1Item Magnet => (Magnet1x1Item)Cell(2, 1).CurrentBlock!;

    /// <summary>The colours left, top and right, with a dash for a peeled side.</summary>
    private static string Sides => string.Concat(new[] { Direction.Left, Direction.Up, Direction.Right }
        .Select(Magnet.GetSideColor).Select(color => color == MatchColorType.None ? '-' : color.ToString()[0]));

    [Theory]
    [InlineData("# # # # #", "R R 191 # #", "# # # # #", "-GB")]
    [InlineData("# G G # #", "# # 191 # #", "# # # # #", "R-B")]
    [InlineData("# # # # #", "# # 191 B B", "# # # # #", "RG-")]
    [InlineData("# # # # #", "# # 191 R R", "# # # # #", "RGB")]
    [InlineData("# # # # #", "B B 191 # #", "# # # # #", "RGB")]
    [InlineData("# # # # #", "# # 191 # #", "# G G # #", "RGB")]
    public void AGroupPeelsOnlyTheSideThatItLiesOnAndMatches(string top, string middle, string bottom, string sides)
    {
        Play(Sketch($"{top} # #", $"{middle} # #", $"{bottom} Y Y"));
        // The walk goes column by column from the left, so it meets the group beside the magnet
        // before the yellow pair in the last two columns.
        BlockSpace cube = Board.CurrentBlockSpaceGrid.WalkOnExistings()
            .First(cell => cell.CurrentBlock is SolidColorItem);

        Move(cube.X, cube.Y);

        // Each peeled side is worth 50; with all three left, only the pair scores.
        Assert.Equal((sides, PairScore + (sides == "RGB" ? 0 : 50)), (Sides, Board.mScore));
    }

    [Theory]
    [InlineData("-", null, RocketScore + 50)]
    [InlineData("*", null, BombScore + 50)]
    [InlineData("#", "Hammer", 0)]
    public void ASpecialItemOrBoosterPeelsAnySideAndTheThirdHitRemovesIt(string left, string? booster, int score)
    {
        for (int layers = 3; layers > 0; layers--)
        {
            Play(Sketch($"# {left} 191 # #", "# # # G G").With("magnet", 2));
            // Earlier strikes bring the magnet down to the wanted layers. Each has its own id, as
            // a repeated one would be refused: with layers at 1, the ids are 1001 and 1002.
            for (int i = layers; i < 3; i++)
                Strike(2, 1, id: 1000 + i);

            Hit(2, 1, booster);

            Assert.Equal(score, Board.mScore);
            Assert.Equal(layers - 1, Cell(2, 1).HasBlock() ? Sides.Count(char.IsLetter) : 0);
            AssertCollected(layers == 1 ? 1 : 0, CollectGoal.ColoredMagent);
        }
    }

    [Fact]
    public void ASpecialItemPeelsOnceButTheLastLayerIgnoresEveryLimit()
    {
        Play(Sketch("# # 191 # #", "# # # G G").With("magnet", 2));

        Strike(2, 1, id: 1);
        Strike(2, 1, id: 1);
        Assert.Equal(2, Magnet.mBlockLayerCount);
        // The first strike goes from 2 to 1. The second has the same id, yet it still removes the
        // magnet, because the last layer checks no limit.
        Strike(2, 1, id: 2);
        Strike(2, 1, id: 2);

        AssertCollected(1, CollectGoal.ColoredMagent);
    }

    /// <summary>Whoever makes a hit asks right after it whether it scores: one that peels nothing does not.</summary>
    [Fact]
    public void AHitThatTheLimitRefusesScoresNothing()
    {
        Play(Sketch("# # 191 # #", "# # # G G").With("magnet", 2));

        foreach ((long id, bool scores) in new[] { (1L, true), (1L, false), (2L, true) })
        {
            Magnet.InformToBeExplodedBySpecialItem(id, Direction.None);
            Board.ExplodeCell(Cell(2, 1));
            // The answer concerns the hit just made, so it is read before the next frame runs.
            Assert.Equal(scores, Magnet.ScoresPerHit());
            RunFrames();
        }
    }

    [Theory]
    [InlineData("poy", "POY")]
    [InlineData("Gx", "G-Y")]
    public void TheLevelGivesTheSidesAndAnEarlierLifeLeavesNoMark(string letters, string sides)
    {
        Play(Sketch("# # 191 # #", "# # # G G"));
        Strike(2, 1, id: 1);
        Strike(2, 1, id: 2);

        Play(Sketch($"# # 191+magnet:{letters} # #", "# # # G G"));
        Assert.Equal(sides, Sides);
        // Id 1 already struck the magnet of the level before. A mark left from there would refuse
        // this strike.
        Strike(2, 1, id: 1);

        Assert.Equal(2, Magnet.mBlockLayerCount);
    }

    [Fact]
    public void ItShakesEveryFiveSeconds()
    {
        Play(Sketch("# # 191 # #", "# # # G G"));
        double start = Clock.Time;

        foreach (double due in new[] { 5.2, 10.2 })
        {
            RunUntil(() => Magnet.CachedParentItem!.LocalAngles.Z != 0, limitSeconds: 6);
            // A shake is due 5 seconds after the last, with 0.2 to begin: 5.15 to 5.35 seconds for
            // the first.
            Assert.InRange(Clock.Time - start, due - 0.05, due + 0.15);
            // The shake has to end first, or the next wait would stop at the same one.
            RunSeconds(1);
        }
    }
}
