/*
 * Covers rockets, bombs and wind balls: how a large group makes them, how they set each other off
 * or combine, how they treat jails, bags and ice, and what they score. Most tests play a one-shot
 * sketch, tap and settle, then compare the picture of the board with a score written as a sum of
 * its parts. Others stop the clock in mid-explosion to check the order of hits or the hold on
 * gravity, or replace the level to see that nothing carries over.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

public sealed class SpecialItemTests : LevelTest
{
    [Theory]
    [InlineData("RRRRBGBGBG", "G")]
    [InlineData("RRRRRGBGBG", "-|")]
    [InlineData("RRRRRRRGBG", "*")]
    [InlineData("RRRRRRRRRG", "r")]
    public void ALargeGroupLeavesASpecialItemOnTheTappedCell(string cubes, string expected)
    {
        // The first five letters form the bottom row and the rest lie on top, so seven reds are a
        // full row and two above it.
        Play(Sketch(cubes[5..], cubes[..5]));

        Tap(0, 0);
        RunFrames();

        // The expected text lists every allowed symbol, since a new rocket may point either way.
        // With four reds no item is made, and the green from above falls in.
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
        // The partner is tapped, but the combination stands on the wind ball's cell, for the bomb
        // as well as the rocket.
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
        // The rocket has left its cell, but no cube is hit yet; the next picture shows the nearer
        // red gone while the blue behind it still stands.
        Assert.Equal(".RBR*", Picture[1]);
        RunUntil(() => Picture[1][1] == '.');
        Assert.Equal("..BR*", Picture[1]);
        Settle();

        // The bomb adds nothing to the rocket's score, and takes the two cubes above itself.
        Assert.Equal(200 + 3 * 20 + 350 + 2 * 20, Board.mScore);
    }

    /// <summary>
    /// A bomb that another's blast sets off holds gravity, so the bombs that this level drops do not fall into its
    /// square in time for its blast. They did, and two columns set each other off for ever.
    /// </summary>
    [Fact]
    public void BombsThatBlastsSetOffDoNotBlastWhatDropsMeanwhile()
    {
        Play(new LevelSketch(
                "Y+jail R B R+jail2 25 R", "R R+jail2 R Y R R", "34+jail B+jail B+jail2 8 191+jail 8",
                "Y+jail B+jail2 191+jail2 B+jail Y Y+jail", "8+jail B+jail R+jail Y G+jail2 9")
            .With("maxMoves", 30).With("magnet", 10).With("colorBalloon", 10).Drops("*"));

        foreach ((int x, int y) in new[] { (4, 3), (4, 4), (2, 3) })
        {
            Tap(x, y);
            Settle();
        }
        // At 350 a bomb the upper limit leaves room for 28 of them, so a chain that keeps feeding
        // itself ends up beyond it. The lower limit shows that the taps did something.
        Assert.InRange(Board.mScore, 1, 10_000);
    }

    /// <summary>
    /// Gravity goes on while a bomb swells, also when another item set it off, unless a refill brought that bomb in
    /// this move: only such a bomb holds gravity, which is what ends the chain above.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ABombThatAnotherItemSetsOffHoldsGravityOnlyWhenARefillBroughtItThisMove(bool isDropped, bool holds)
    {
        Play(Sketch("GBG", "B*B", "GBG"));
        AbstractBlock bomb = Cell(1, 1).CurrentBlock!;
        // Equal move numbers mark the bomb as one that a refill brought in the current move.
        if (isDropped)
            bomb.mFilledInMove = Board.mMovesPerformed;

        // The reason makes the hit look like another item's, and must be set before the cell
        // explodes.
        bomb.mExplodedByReason = ExplodeReason.Rocket;
        Board.ExplodeCell(Cell(1, 1));
        RunSeconds(0.2);

        Assert.Equal(holds, FallDownManager.AreFallsBlocked());
        Settle();
    }

    [Fact]
    public void ARocketTurnsAfterEveryMoveButTheOneThatMadeIt()
    {
        Play(Sketch("-GGBB", "YYYYY"));

        Tap(4, 0);
        // The direction of a new rocket is not fixed, so it is read before the move ends and
        // compared later.
        char made = Picture[1][4];
        Settle();
        Assert.Equal(['|', made], [Picture[1][0], Picture[1][4]]);

        Tap(1, 0);
        Settle();
        // After the second move both rockets turn, as neither was made by it.
        Assert.Equal(['-', made == '-' ? '|' : '-'], [Picture[1][0], Picture[1][4]]);
    }

    [Fact]
    public void ARocketInFlightDoesNotTurn()
    {
        Play(Sketch("-GGBB", "YYRRY"));
        var rocket = (RotorRocketItem)Cell(0, 1).CurrentBlock!;
        Tap(0, 1);
        rocket.RotateOccured(movesLeft: 0);
        Assert.True(rocket.mRotorIsHorizontal);
    }

    [Fact]
    public void OverlaysChangeWhatAHitTakesAndScores()
    {
        Play(Sketch("- R+jail2 B+waffle G+bag *+jail"));

        Tap(0, 0);
        Settle();

        // Each overlay takes the hit its own way: the double jail loses one layer and keeps its
        // red, the waffle adds 500 to its cube, the bagged green goes for 20, and the jailed bomb
        // loses its jail without going off.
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

        // Of the four reds only the one in the open bag and the free one go. The jailed red and
        // the closed bag stay untouched, the bag with its full count of 2.
        Assert.Equal([".RBRB.B."], Picture);
        Assert.Equal(2, Cell(3, 0).mBinaryBagCount);
    }

    [Fact]
    public void AWindBallsWingsTakeTheItemsSortingEvenWhenACombinationIsHinted()
    {
        Play(Sketch("r*GG"));
        // The hint needs time to appear, and the test means nothing without it, hence the check on
        // the particle below.
        RunSeconds(1);
        var ball = (WindBallItem)Cell(0, 0).CurrentBlock!;
        Assert.NotNull(ball.CurrentComboHintParticle);
        Sorting given = DefinedSortingsExtension.GetBlockSorting(0);
        ball.ArrangeSortingOrders(given);

        Transform center = ball.Scenelet.GetInChildren<WindmillController>()!.Transform.Find("Center")!;
        Assert.Equal(
            [(given.LayerId, given.Order + 2), (given.LayerId, given.Order + 4), (given.LayerId, given.Order + 8)],
            new[] { "Back", "Wing", "Front" }.Select(part => center.Find<SpriteRenderer>(part)!)
                .Select(part => (part.SortingLayerId, part.SortingOrder)));
        Assert.Equal(given.Order + 50, ball.CurrentSpriteRenderer.SortingOrder);
    }

    [Fact]
    public void ADoubleWindBallSwallowsOtherSpecialItemsWithoutSettingThemOff()
    {
        Play(Sketch("rbG*G-"));

        Tap(0, 0);
        Settle();

        Assert.Equal(["......"], Picture);
        // The bomb and the rocket would add 350 and 200 if they went off; only the two greens
        // score beside the combination.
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
        // Two of the three reds vanish after the rays have set out. Only the third becomes a bomb,
        // so 350 is added once, and the combination must still finish.
        Board.ExplodeCell(Cell(0, 0), null);
        Board.ExplodeCell(Cell(4, 0), null);
        Settle();

        Assert.Equal(500 + 850 + 350, Board.mScore);
    }

    /// <summary>The ice in the bottom row is out of every item's reach, and has one cube to spread to.</summary>
    [Theory]
    [InlineData("* - G G 56", "?B")]
    [InlineData("* - G G G", "??")]
    [InlineData("- - G G 56", "?B")]
    [InlineData("- - G G G", "??")]
    [InlineData("r * # R 56", "?B")]
    [InlineData("r * # R G", "??")]
    public void IceSpreadsOnceAfterACombinationUnlessItHitSome(string row, string ice)
    {
        // The lower ice has the blue as its one neighbour. When the tapped combination hits the
        // ice at the end of the top row, the blue stays; otherwise the ice takes it over.
        Play(Sketch($"{row} # #", "#######", "# # 56 B # Y Y"));

        Tap(0, 2);
        Settle();

        Assert.Equal($"##{ice}#YY", Picture[2]);
    }

    [Theory]
    [InlineData("r")]
    [InlineData("*")]
    [InlineData("**")]
    [InlineData("r*")]
    [InlineData("rb")]
    public void AnExplosionShowsNothingMoreOnceItsBoardIsCleared(string items)
    {
        Play(Sketch(items + "RBB"));
        Tap(0, 0);
        // Five frames end before the first points, so a score above 0 could only come from an
        // explosion that ran on after the clearing.
        RunFrames(5);
        Board board = Board;

        Lua("BlockPuzzle.ClearBoadUi()");
        RunSeconds(5);

        Assert.Equal(0, board.mScore);
        Assert.Null(Scenelet.FindActive("WindBallRayParticle"));
    }

    [Fact]
    public void ExplosionsOfALevelThatWasLeftDoNotReachTheNextOne()
    {
        foreach (string items in (string[])["*-", "r-", "rr", "**", "--", "-G"])
        {
            // Six moments, from 0.1 to 1.85 seconds, cut each explosion at a different stage.
            for (double seconds = 0.1; seconds < 2; seconds += 0.35)
            {
                Play(Sketch("RBRBR", items + "RBR"));
                Tap(0, 0);
                RunSeconds(seconds);

                // The second level holds items of its own, which a late hit would set off or
                // remove.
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
        // The first shuffle alone would be over by now. Its end must not release the hold that the
        // second one still needs.
        Assert.True(FallDownManager.AreFallsBlocked());
        Settle();

        Assert.True(Vector3.Distance(Cell(3, 0).mFrozenPosition, cube.Transform.Position) < 1e-4f);
    }
}
