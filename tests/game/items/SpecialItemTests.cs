using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

public sealed class SpecialItemTests : LevelTest
{
    /// <summary>No two neighbours match, and red is on every other cell.</summary>
    private static readonly string[] Chequers =
        [.. Enumerable.Range(0, 9).Select(y => string.Concat(Enumerable.Range(0, 9).Select(x => "RB"[(x + y) % 2])))];

    /// <summary>
    /// The special items stand in the middle row from (4, 4) to the right. The heights are those of the columns left
    /// when everything has fallen; a cube scores 20.
    /// </summary>
    [Theory]
    [InlineData("-", "888888888", 200 + 8 * 20, 4)]
    [InlineData("|", "999909999", 200 + 8 * 20, 4)]
    [InlineData("*", "999666999", 350 + 8 * 20, 4)]
    [InlineData("r", "454545454", 500 + 40 * 20, 40)]
    [InlineData("--", "888808888", 200 + 400 + 15 * 20, 8)]
    [InlineData("**", "922222229", 350 + 700 + 47 * 20, 24)]
    [InlineData("*-", "666000666", 200 + 550 + 43 * 20, 20)]
    [InlineData("rb", "000000000", 500 + 1000 + 79 * 20, 40)]
    public void EachSpecialItemClearsItsCells(string items, string heights, int score, int reds)
    {
        string[] rows = [.. Chequers];
        rows[4] = rows[4][..4] + items + rows[4][(4 + items.Length)..];
        Play(Sketch(rows).With("redcube", 99));

        Tap(4, 4);
        Settle();

        Assert.Equal(heights, string.Concat(Enumerable.Range(0, 9).Select(x => Picture.Count(row => row[x] != '.'))));
        Assert.Equal((score, reds, 19), (Board.mScore, Collected(CollectGoal.RedCube), Board.GetMovesLeft()));
        Assert.Equal(99 - reds, Screen.mGoalsBoard!.GetGoalUi(CollectGoal.RedCube)!.mCountLeft);
    }

    [Theory]
    [InlineData("RRRRBGBGBG", "G")]
    [InlineData("RRRRRGBGBG", "-|")]
    [InlineData("RRRRRRRGBG", "*")]
    [InlineData("RRRRRRRRRG", "r")]
    public void ALargeGroupLeavesASpecialItemOnTheTappedCell(string cubes, string expected)
    {
        Play(Sketch(cubes[5..], cubes[..5]));

        Tap(0, 0);
        RunFrames();

        Assert.Contains(Picture[1][0], expected);
        Assert.Equal(cubes.Count(cube => cube == 'R') * 20, Board.mScore);
        Settle();
    }

    /// <summary>The two reds become special items, which score for themselves; the reds only count.</summary>
    [Theory]
    [InlineData('-', 500 + 700 + 2 * 200)]
    [InlineData('*', 500 + 850 + 2 * 350)]
    public void AWindBallTurnsItsColourIntoItsPartner(char partner, int score)
    {
        Play(Sketch("R####", "##R##", "#####", $"###{partner}r").With("redcube", 9));

        Tap(3, 0);
        Assert.IsAssignableFrom<WindBallAndRocketItem>(Cell(4, 0).CurrentBlock);
        Settle();

        Assert.Equal((score, 2), (Board.mScore, Collected(CollectGoal.RedCube)));
        Assert.Equal(0, Board.mCurrentLevel.GetSpecialItemCountInGrid());
    }

    [Fact]
    public void ARocketReachesItsCellsOneAfterAnotherAndSetsOffWhatItMeets()
    {
        Play(Sketch("GBGBG", "-RBR*"));

        Tap(0, 0);
        RunSeconds(0.3);
        Assert.Equal(".RBR*", Picture[1]);
        RunUntil(() => Picture[1][1] == '.');
        Assert.Equal("..BR*", Picture[1]);
        Settle();

        // The bomb adds nothing to the rocket's score, and takes the two cubes above itself.
        Assert.Equal(200 + 3 * 20 + 350 + 2 * 20, Board.mScore);
    }

    [Fact]
    public void ARocketTurnsAfterEveryMoveButTheOneThatMadeIt()
    {
        Play(Sketch("-GGBB", "YYYYY"));

        Tap(4, 0);
        char made = Picture[1][4];
        Settle();
        Assert.Equal(['|', made], [Picture[1][0], Picture[1][4]]);

        Tap(1, 0);
        Settle();
        Assert.Equal(['-', made == '-' ? '|' : '-'], [Picture[1][0], Picture[1][4]]);
    }

    [Fact]
    public void OverlaysChangeWhatAHitTakesAndScores()
    {
        Play(Sketch("- R+jail2 B+waffle G+bag *+jail"));

        Tap(0, 0);
        Settle();

        Assert.Equal([".R..*"], Picture);
        Assert.Equal((1, 0), (Cell(1, 0).mJailLayerCount, Cell(4, 0).mJailLayerCount));
        Assert.Equal(200 + (20 + 500) + 20, Board.mScore);
    }

    [Fact]
    public void AWindBallPassesOverJailsAndClosedBags()
    {
        Play(Sketch("r R+jail B R+bag B R+openbag B R"));

        Tap(0, 0);
        Settle();

        Assert.Equal([".RBRB.B."], Picture);
        Assert.Equal(2, Cell(3, 0).mBinaryBagCount);
    }

    [Fact]
    public void ADoubleWindBallSwallowsOtherSpecialItemsWithoutSettingThemOff()
    {
        Play(Sketch("rbG*G-"));

        Tap(0, 0);
        Settle();

        Assert.Equal(["......"], Picture);
        Assert.Equal(500 + 1000 + 2 * 20, Board.mScore);
    }

    [Fact]
    public void ACombinationOnATwoLayerJailStillGoesOff()
    {
        Play(Sketch("R G - r+jail2"));

        Tap(2, 0);
        Settle();

        Assert.Null(Cell(3, 0).CurrentBlock);
        Assert.True(Board.mScore >= 500 + 700 + 200);
    }

    [Fact]
    public void AWindBallCombinationEndsThoughItsTargetsHaveVanished()
    {
        Play(Sketch("R#R#R#r*"));

        Tap(6, 0);
        RunUntil(() => Scenelet.FindActive("WindBallRayParticle") != null);
        Board.ExplodeCell(Cell(0, 0), null);
        Board.ExplodeCell(Cell(4, 0), null);
        Settle();

        Assert.Equal(500 + 850 + 350, Board.mScore);
    }

    [Fact]
    public void ARocketAndBombReportsTheIceThatItsRocketsHit()
    {
        Play(Sketch("*-GR"));
        Cell(3, 0).CurrentBlock!.ReCycledSelf();
        Cell(3, 0).CurrentBlock = new Scenelet("Ice").Add<BareIce>();

        Tap(0, 0);
        var combination = (SpecialItem)Cell(0, 0).CurrentBlock!;
        Settle();

        Assert.True(combination.mIceSpreadToExploded);
    }

    [Fact]
    public void ExplosionsOfALevelThatWasLeftDoNotReachTheNextOne()
    {
        foreach (string items in (string[])["*-", "r-", "rr", "**", "--", "-G"])
        {
            for (double seconds = 0.1; seconds < 2; seconds += 0.35)
            {
                Play(Sketch("RBRBR", items + "RBR"));
                Tap(0, 0);
                RunSeconds(seconds);

                Play(Sketch("RRBBG", "*G-Gr"));
                RunSeconds(3);
                Settle();
                Assert.Equal(["RRBBG", "*G-Gr"], Picture);
                Assert.Equal(0, Board.mScore);
            }
        }
    }

    [Fact]
    public void ASecondShuffleOfAnItemKeepsGravityPausedUntilItEnds()
    {
        Play(Sketch("R.B.GG"));
        AbstractBlock cube = Cell(0, 0).CurrentBlock!;

        cube.PlayOnShuffleAnimation(Cell(1, 0), Cell(0, 0));
        RunSeconds(0.5);
        cube.PlayOnShuffleAnimation(Cell(3, 0), Cell(1, 0));
        RunSeconds(1);
        Assert.True(FallDownManager.AreFallsBlocked());
        Settle();

        Assert.True(Vector3.Distance(Cell(3, 0).mFrozenPosition, cube.Transform.Position) < 1e-4f);
    }

    /// <summary>No more of ice than its type, which is all that a special item looks at.</summary>
    private sealed class BareIce : SpriteBaseItem
    {
        public override BlockType AsBlockType() => BlockType.Ice;

        public override void ArrangeSortingOrders(Sorting sorting)
        {
        }

        public override void ReCycledSelf() => OnBeforeRemove();
    }
}
