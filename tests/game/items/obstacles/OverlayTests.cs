/*
 * Checks jails, waffles and bags, which share a cell with an item and answer a hit by rules of
 * their own. The three tables run through AssertHit, which puts the case at (2, 1), hits it once
 * and compares the top row, the score, the overlay's sprite and the goal count. In a row, the part
 * after the plus sign names the overlay. The bag tests also look at the BinaryBag object, because
 * a bag does not show in the sprite that AssertHit reads.
 */
using Grelvo.Boards;
using static Grelvo.Boards.CollectGoal;

namespace Grelvo.Tests.Items;

/// <summary>Jails, waffles and bags, which lie on a cell whatever its item is.</summary>
public sealed class OverlayTests : ItemTest
{
    /// <summary>
    /// Points that come on top of a special item's own score. A rocket that clears a cube with the
    /// last waffle under it gives RocketScore + 20 + 500.
    /// </summary>
    private const int Cube = 20, BaggedCube = 40, LastWaffle = 500;

    /// <summary>
    /// A group opens a jail only if the jailed item has its colour, while a rocket, bomb or booster
    /// opens it around any of the items listed. The item itself stays in each case.
    /// </summary>
    [Theory]
    [InlineData("R R R+jail", null, "..R", PairScore, 1, null)]
    [InlineData("R R B+jail", null, "..B", PairScore, 0, "Blocks-Item-bars-1")]
    [InlineData("R R R+jail2", null, "..R", PairScore, 0, "Blocks-Item-bars-1")]
    [InlineData("R R 34+jail", null, "..?", PairScore, 0, "Blocks-Item-bars-1")]
    [InlineData("# - 34+jail", null, "#.?", RocketScore, 1, null)]
    [InlineData("# * B+jail2", null, "#.B", BombScore, 0, "Blocks-Item-bars-1")]
    [InlineData("# # B+jail", "Hammer", "##B", 0, 1, null)]
    [InlineData("# # B+jail2", "RayGun", "##B", 0, 0, "Blocks-Item-bars-1")]
    public void AJailTakesTheHitInItsItemsPlace(
        string row, string? booster, string left, int score, int count, string? overlay) =>
        AssertHit(row, booster, ("jail", JailCage), left, score, count, overlay);

    /// <summary>
    /// The waffle loses a layer when its cube is cleared. The balloon in the fourth row goes by the
    /// neighbouring pair, and its waffle stays whole.
    /// </summary>
    [Theory]
    [InlineData("# R R+waffle", null, "#..", PairScore, 1, null)]
    [InlineData("# R R+waffle2", null, "#..", PairScore, 0, "Blocks-Item-Bubble-1")]
    [InlineData("R R B+waffle", null, "..B", PairScore, 0, "Blocks-Item-Bubble-1")]
    [InlineData("R R 35+waffle", null, "...", PairScore + 20, 0, "Blocks-Item-Bubble-1")]
    [InlineData("# - B+waffle", null, "#..", RocketScore + Cube + LastWaffle, 1, null)]
    [InlineData("# * B+waffle2", null, "#..", BombScore + Cube, 0, "Blocks-Item-Bubble-1")]
    [InlineData("# # B+waffle", "Hammer", "##.", 0, 1, null)]
    public void AWaffleGoesWithTheCubeOnIt(
        string row, string? booster, string left, int score, int count, string? overlay) =>
        AssertHit(row, booster, ("bubble", Waffle), left, score, count, overlay);

    [Theory]
    [InlineData("# R R+openbag", null, "#..", Cube + BaggedCube, 1)]
    [InlineData("R R R+bag", null, "..R", PairScore, 0)]
    [InlineData("# - B+bag", null, "#..", RocketScore + Cube, 1)]
    [InlineData("# # B+bag", "Hammer", "##.", 0, 1)]
    public void ABagGoesWithItsCubeWhichOnlyAnOpenOneLetsMatch(
        string row, string? booster, string left, int score, int count)
    {
        AssertHit(row, booster, ("bag", BinaryBag), left, score, count, null);
        Assert.Equal(count == 0, Cell(2, 1).CurrentBlockSpaceUi!.Transform.Find("BinaryBag")!.Scenelet.Active);
    }

    /// <summary>
    /// P has no partner, so neither move touches its cell. The shutter's height of 0 means open and
    /// 1 means shut.
    /// </summary>
    [Fact]
    public void EveryMoveOpensOrShutsABag()
    {
        Play(Sketch("P+bag R R B B G G"));
        Transform shutter = Cell(0, 0).CurrentBlockSpaceUi!.Transform.Find("BinaryBag/BagFade")!;

        Move(1, 0);
        Assert.Equal((BlockSpace.BagOpen, 0), (Cell(0, 0).mBinaryBagCount, shutter.LocalScale.Y));
        Move(3, 0);
        Assert.Equal((BlockSpace.BagClosed, 1), (Cell(0, 0).mBinaryBagCount, shutter.LocalScale.Y));
    }

    private void AssertHit(
        string row, string? booster, (string Key, CollectGoal Goal) goal, string left, int score, int count,
        string? overlay)
    {
        // The lower row's pair of G keeps a move available, and no case collects more than one, so
        // the goal of 2 stays unfinished.
        Play(Sketch($"{row} # #", "# # # G G").With(goal.Key, 2));

        Hit(2, 1, booster);

        Assert.Equal(($"{left}##", score), (Picture[0], Board.mScore));
        Assert.Equal(overlay, Cell(2, 1).CurrentBlockSpaceUi!.Constraint.Sprite?.Name.Split('/')[^1]);
        AssertCollected(count, goal.Goal);
    }
}
