using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

/// <summary>Which cells each special item and combination hits, when, and for what score and goal counts.</summary>
public sealed class ExplosionShapeTests : ItemTest
{
    private const int Cube = 20, WindBallScore = 500;

    /// <summary>The members' flight into a combination.</summary>
    private const double Merge = 0.32;

    /// <summary>Every wait of an explosion ends on the frame after its time.</summary>
    private const double Lateness = 0.2;

    /// <summary>
    /// An "x" is a cube that must be hit and a "." one that must be spared; "R" is a red cube, which must be hit too.
    /// The leftmost special item is tapped. The seconds are those until the first "x" or, without one, "R" is hit.
    /// </summary>
    [Theory]
    [InlineData(RocketScore + 4 * Cube, 0.38, """
        .....
        x-xxx
        .....
        """)]
    [InlineData(RocketScore + 3 * Cube, 0.38, """
        .x.
        .#.
        .x.
        .|.
        .x.
        """)]
    [InlineData(BombScore + 8 * Cube, 0.5, """
        .....
        .xxx.
        .x*x.
        .xxx.
        .....
        """)]
    [InlineData(BombScore + 3 * Cube, 0.5, """
        ...
        xx.
        *x.
        """)]
    [InlineData(WindBallScore + 4 * Cube, 1.12 + 4 * 0.05, """
        R...R
        ..r..
        .RR..
        """)]
    [InlineData(3 * RocketScore + 7 * Cube, Merge + 0.38, """
        ..x..
        ..x..
        xx-|x
        ..x..
        ..x..
        """)]
    [InlineData(3 * BombScore + 47 * Cube, Merge + 1.4, """
        .........
        .xxxxxxx.
        .xxxxxxx.
        .xxxxxxx.
        .xxx**xx.
        .xxxxxxx.
        .xxxxxxx.
        .xxxxxxx.
        .........
        """)]
    [InlineData(2 * RocketScore + BombScore + 31 * Cube, Merge + 0.7 + 0.28, """
        ..xxx..
        ..xxx..
        xxxxxxx
        xxx*-xx
        xxxxxxx
        ..xxx..
        ..xxx..
        """)]
    [InlineData(2 * RocketScore + BombScore + 10 * Cube, Merge + 0.7 + 0.28, """
        xx..
        xx..
        xxxx
        -*xx
        """)]
    [InlineData(2 * WindBallScore + 3 * BombScore + 11 * Cube, Merge + 1.12 + 2 * 0.05 + 0.5, """
        .....xR
        xxx..xx
        xRx....
        xxx.r*.
        """)]
    [InlineData(3 * WindBallScore + 16 * Cube, Merge + 1.94, """
        xxxxxxxxx
        rbxxxxxxR
        """)]
    public void EachItemHitsItsCellsAndNoOthers(int score, double seconds, string picture)
    {
        string[] rows = picture.Replace('x', 'G').Replace('.', 'B').Split('\n');
        int greens = picture.Count(cell => cell == 'x'), reds = picture.Count(cell => cell == 'R');
        Play(Sketch(rows).With("greencube", 99).With("redcube", 99).With("bluecube", 99));
        BlockSpace tapped = Board.CurrentBlockSpaceGrid.WalkOnExistings().First(c => c.CurrentBlock is SpecialItem);

        Tap(tapped.X, tapped.Y);
        double start = Clock.Time;
        RunUntil(() => Collected(greens > 0 ? CollectGoal.GreenCube : CollectGoal.RedCube) > 0);
        Assert.InRange(Clock.Time - start, seconds, seconds + Lateness);
        Settle();

        AssertCollected(greens, CollectGoal.GreenCube);
        AssertCollected(reds, CollectGoal.RedCube);
        AssertCollected(0, CollectGoal.BlueCube);
        Assert.Equal((score, 1), (Board.mScore, Board.mMovesPerformed));
        Assert.Equal(0, Board.mCurrentLevel.GetSpecialItemCountInGrid());
    }

    /// <summary>The red cube becomes a rocket, which takes the yellow row or the green column.</summary>
    [Fact]
    public void TheRocketsOfAWindBallFlyEitherWay()
    {
        HashSet<bool> directions = [];
        for (int seed = 0; seed < 6; seed++)
        {
            Play(Sketch("BGBB", "YRYY", "BGr-").With("greencube", 9).With("redcube", 9).With("yellowcube", 9));
            Rng.Seed(seed);

            Tap(3, 0);
            RunUntil(() => Cell(1, 1).CurrentBlock is RotorRocketItem);
            bool isHorizontal = Picture[1][1] == '-';
            directions.Add(isHorizontal);
            Settle();

            AssertCollected(1, CollectGoal.RedCube);
            AssertCollected(isHorizontal ? 3 : 0, CollectGoal.YellowCube);
            AssertCollected(isHorizontal ? 0 : 2, CollectGoal.GreenCube);
            Assert.Equal(2 * WindBallScore + 2 * RocketScore + (isHorizontal ? 3 : 2) * Cube, Board.mScore);
        }
        Assert.Equal(2, directions.Count);
    }

    [Fact]
    public void ADoubleWindBallClearsTheBoardFromTheInsideOut()
    {
        Play(Sketch("RBRBrbRBR"));
        Tap(4, 0);

        List<string> seen = [];
        RunUntil(() =>
        {
            seen.Add(Picture[0]);
            return Picture[0] == ".........";
        });

        Assert.Equal(["RBR...RBR", "RB.....BR", "R.......R", "........."], seen.Distinct().TakeLast(4));
    }
}
