/*
 * Checks how obstacles on the board lose layers, score, count for goals, change picture and sound,
 * fall, and come back after reuse. A test lays out a board with Play, acts on it through Move,
 * Tap, Hit or Strike, and then reads cells, score and goals. These helpers come from ItemTest and
 * work on one current board, so a further Play inside a test starts a new case. Sketch rows run
 * from top to bottom, with y = 0 as the last row. Beside puts the obstacle at (2, 1), and LayersAt
 * reads what is left of it there.
 */
using Grelvo.Boards;
using Grelvo.Items;
using static Grelvo.Boards.CollectGoal;

namespace Grelvo.Tests.Items;

/// <summary>The obstacles that take a number of hits and then leave.</summary>
public sealed class ObstacleHitTests : ItemTest
{
    /// <summary>What lies left of the item, the booster if any, and the score of that hit without the item.</summary>
    private static readonly (string Left, string? Booster, int Score)[] Hitters =
    [
        ("R R", null, PairScore), ("# -", null, RocketScore), ("# *", null, BombScore),
        ("# #", "Hammer", 0), ("# #", "RayGun", 0), ("# #", "Yoyo", 0),
    ];

    /// <summary>
    /// Each row gives the tile, its goal, the number of hits it takes and the points for clearing
    /// it. The layers column also sets the number of boards played: tile 9 with 3 layers is played
    /// 3 times for each hitter, 18 boards in all.
    /// </summary>
    [Theory]
    [InlineData(9, "woodcross", WoodStrip, 3, 10)]
    [InlineData(58, "vase", Vase, 3, 10)]
    [InlineData(21, "coconut", Coconut, 2, 10)]
    [InlineData(8, "mailBottle", DriftBottle, 2, 10)]
    [InlineData(25, "matry", JapanDollsToy, 3, 100)]
    [InlineData(34, "woodbox", WoodLego, 1, 10)]
    [InlineData(56, "ice", Ice, 1, 20)]
    [InlineData(35, "balloon", Balloon, 1, 20)]
    [InlineData(123, "redBalloon", RedBalloon, 1, 50)]
    [InlineData(72, "redCactus", RedCactus, 1, 100)]
    [InlineData(182, "redCactus", RedCactus, 2, 100)]
    public void EveryHitTakesOneLayerAndOnlyTheLastScoresAndCounts(
        int tile, string key, CollectGoal goal, int layers, int points)
    {
        foreach ((string left, string? booster, int score) in Hitters)
        {
            // Counts down the layers that the obstacle still has when the tested hit lands, so
            // each hitter meets each stage on a fresh board.
            for (int layersLeft = layers; layersLeft > 0; layersLeft--)
            {
                Play(Beside(left, tile).With(key, 5));
                // Plain strikes wear the obstacle down first. With 3 layers and layersLeft at 1,
                // two strikes land before the hit under test.
                for (int i = layersLeft; i < layers; i++)
                    Strike(2, 1);

                Hit(2, 1, booster);

                bool isGone = layersLeft == 1;
                Assert.Equal(isGone ? null : layersLeft - 1, LayersAt(2, 1));
                // The obstacle's points come only with its last layer, and not from a booster: a
                // hammer that clears tile 9 leaves the score at 0, while a rocket gives
                // RocketScore + 10.
                Assert.Equal(score + (isGone && booster == null ? points : 0), Board.mScore);
                AssertCollected(isGone ? 1 : 0, goal);
            }
        }
    }

    [Theory]
    [InlineData(124)]
    [InlineData(73)]
    [InlineData(27)]
    public void ARedGroupLeavesOtherColoursAndAWholeSnowGlobeAlone(int tile)
    {
        // The pair ends right beside the tile, so an obstacle that any neighbouring group could
        // hit would lose a layer here or add to the score.
        Play(Beside("R R", tile));
        int? layers = LayersAt(2, 1);

        Move(1, 1);

        Assert.Equal((layers, PairScore), (LayersAt(2, 1), Board.mScore));
    }

    [Fact]
    public void ASnowGlobeThatABombHasCrackedGoesWithAnyGroup()
    {
        // The bomb at (0, 2) is next to the globe at (1, 2), and the pair of G lies directly below
        // the globe at (1, 1) and (2, 1).
        Play(Sketch("* 27 # # #", "# G G # #", "# # # Y Y").With("snowglobe", 2));
        // The blast also reaches this G diagonally, and the second move needs it for its pair. An
        // overlay takes a hit in its item's place.
        Cell(1, 1).CreateJailLayer(-1);
        Transform globe = Cell(1, 2).CurrentBlock!.Transform.Find("Visual/GlassGlobe")!;

        // The bomb only cracks the globe: the ball gives way to the crack in the picture, and
        // nothing is collected yet.
        Move(0, 2);
        Assert.False(globe.Find("GlassBall")!.Scenelet.Active);
        Assert.True(globe.Find("GlassCrack")!.Scenelet.Active);
        AssertCollected(0, SnowGlobe);

        Move(1, 1);
        // The 10 points for the globe come with the second hit, from a group whose colour no
        // longer matters.
        Assert.Equal(BombScore + PairScore + 10, Board.mScore);
        AssertCollected(1, SnowGlobe);
    }

    [Fact]
    public void AGroupThatTouchesTwoSidesTakesOneLayer()
    {
        // The red group holds (0, 1), (0, 0) and (1, 0), so it touches the obstacle at (1, 1) from
        // the left and from below. Tile 9 starts with 3 layers, and one move must leave 2, not 1.
        Play(Sketch("R 9 # #", "R R G G"));

        Move(0, 0);

        Assert.Equal(2, LayersAt(1, 1));
    }

    /// <summary>
    /// Sprites and sounds are paired by position: the picture shown before a hit goes with the
    /// sound which that hit makes. Both lists need one entry per layer, because Zip stops at the
    /// shorter one.
    /// </summary>
    [Theory]
    [InlineData(9, "Blocks-Item-wood-3 Blocks-Item-wood-2 Blocks-Item-wood-1", 615, 615, 614)]
    [InlineData(58, "Blocks-Item-Vase-3 Blocks-Item-Vase-2 Blocks-Item-Vase-1", 622, 623, 620)]
    [InlineData(25, "Blocks-Item-ball-r-3 Blocks-Item-ball-r-2 Blocks-Item-ball-r-1", 607, 607, 606)]
    [InlineData(21, "Blocks-coconut-1 Blocks-coconut-0", 610, 609)]
    [InlineData(8, "Blocks-Item-bottle-3 Blocks-Item-bottle-2", 582, 581)]
    public void EachStageHasItsPictureAndSound(int tile, string sprites, params int[] sounds)
    {
        Play(Beside("# #", tile));
        foreach ((string sprite, int sound) in sprites.Split(' ').Zip(sounds))
        {
            Assert.Equal(sprite, SpriteAt(2, 1));
            Strike(2, 1);
            RunUntil(() => IsPlaying(sound), limitSeconds: 0.2);
            // Tile 9 expects sound 615 twice running, so time passes between strikes to keep the
            // first sound from answering for the second.
            RunSeconds(2);
        }
    }

    /// <summary>
    /// Tiles 35 and 123 share sound 580, yet only 123 is heard when a rocket strikes it.
    /// </summary>
    [Theory]
    [InlineData(34, 613, false)]
    [InlineData(56, 602, false)]
    [InlineData(57, 618, false)]
    [InlineData(59, 626, false)]
    [InlineData(72, 588, false)]
    [InlineData(35, 580, false)]
    [InlineData(123, 580, true)]
    public void SomeSoundsGiveWayToARocket(int tile, int sound, bool isHeardAnyway)
    {
        Play(Sketch($"{tile} {tile} # G G"));

        Strike(0, 0, reason: ExplodeReason.Rocket);
        RunFrames(4);
        Assert.Equal(isHeardAnyway, IsPlaying(sound));

        // A strike without the rocket as its reason must make the sound, which shows that the
        // silence above was due to the reason.
        Strike(1, 0);
        RunUntil(() => IsPlaying(sound), limitSeconds: 0.2);
    }

    /// <summary>
    /// The expected row is read from the top: dots mean that the items have dropped out of it,
    /// question marks that they still hang there. Its length must match the number of items, since
    /// it also sets how many columns are cleared.
    /// </summary>
    [Theory]
    [InlineData("8 25 59 63 35 122", "......")]
    [InlineData("9 58 21 34 27 71 191 7", "????????")]
    [InlineData("56 57", "??")]
    public void OnlyBottlesDollsMimicsToysAndBalloonsFall(string items, string left)
    {
        Play(Sketch(items, new string('G', left.Length)));

        // The cells underneath are exploded directly, without a move, so that the items above lose
        // only their support.
        foreach (int x in Enumerable.Range(0, left.Length))
            Board.ExplodeCell(Cell(x, 0));
        RunFrames(2);

        Assert.Equal(left, Picture[0]);
    }

    [Fact]
    public void ABottleFliesOnlyWhileItsGoalIsNeeded()
    {
        Play(Sketch("8 8 # G G").With("mailBottle", 1));
        // The spread runs both breaks now, from left to right, so the first bottle fills the goal
        // of one before the second breaks.
        bool[] flights = [.. Enumerable.Range(0, 2).Select(BreakAndSeeItFly)];

        Assert.Equal([true, false], flights);
        AssertCollected(1, DriftBottle);

        bool BreakAndSeeItFly(int x)
        {
            Strike(x, 0);
            Strike(x, 0);
            // The flying icon has to be looked for before Settle, which lets the flight finish.
            bool flies = Root.Scenelet.GetInChildren<Grelvo.Scene.CollectItemUi>() != null;
            Settle();
            return flies;
        }
    }

    [Fact]
    public void BalloonsOfAllColoursCountForTheAnyColourGoal()
    {
        // The rocket's row holds three balloons, of which two count for this goal, leaving 5 - 2 =
        // 3. Tile 35 is the one that scores for the Balloon goal in the first test.
        Play(Sketch("- 122 125 35", "# # # #", "G G # #").With("colorBalloon", 5));

        Move(0, 2);

        Assert.Equal(2, Collected(ColoredBalloon));
        Assert.Equal(3, LevelManager.mInstance!.mGoalsBoard!.GetGoalUi(ColoredBalloon)!.mCountLeft);
    }

    [Fact]
    public void ABalloonDipsUnderABlockThatLandsOnIt()
    {
        Play(Sketch("B # #", "R R #", "124 G G"));
        Transform balloon = Cell(0, 0).CurrentBlock!.Transform;
        float rest = balloon.Position.Y;

        Tap(0, 1);
        // The dip is brief, so it must be caught while it happens; after Settle the balloon is
        // back at its resting height.
        RunUntil(() => balloon.Position.Y < rest, limitSeconds: 1);
        Settle();

        Assert.Equal(rest, balloon.Position.Y, 5);
    }

    [Fact]
    public void AReusedDollIsWholeAndSwaysAgain()
    {
        Play(Beside("# #", 25));
        AbstractBlock doll = Cell(2, 1).CurrentBlock!;
        Strike(2, 1);

        // The second board must reuse the doll struck on the first. Assert.Same proves that it
        // did, and without that the picture and sway would say nothing about resetting.
        Play(Beside("# #", 25));
        RunSeconds(0.5);

        Assert.Same(doll, Cell(2, 1).CurrentBlock);
        Assert.Equal("Blocks-Item-ball-r-3", SpriteAt(2, 1));
        Assert.NotEqual(0, doll.Transform.Find("Visual/ToyFixer")!.LocalAngles.Z);
    }

    /// <summary>The item stands at (2, 1), out of reach of a pair that keeps the board playable.</summary>
    private static LevelSketch Beside(string left, int tile) => Sketch($"{left} {tile} # #", "# # # G G");

    /// <summary>
    /// Null stands for an empty cell. A block that is no LayeredItem counts as one layer, so
    /// single-hit obstacles fit the same checks.
    /// </summary>
    private static int? LayersAt(int x, int y) =>
        Cell(x, y).CurrentBlock is { } item ? (item as LayeredItem)?.mBlockLayerCount ?? 1 : null;
}
