/*
 * Checks when ice may spread and which neighbouring cell it picks. PlayWithIce loads a one-row
 * board and registers a NotingIce on it; the tests then raise board events, and the rule answers
 * by calling Dyeing on that item, which writes the column into mSpreadTo. The tests read only that
 * list.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Boards;

/// <summary>The rule of when and where ice spreads, with an item that only notes where it was sent.</summary>
public class IceSpreadTests : LevelTest
{
    /// <summary>
    /// Filled by the item and read by the tests. xUnit makes a new instance of the class for each
    /// case, so it starts out empty.
    /// </summary>
    private readonly List<int> mSpreadTo = [];

    [Theory]
    [InlineData("move spread", 1)]
    [InlineData("move hit spread", 0)]
    [InlineData("move hit spread move spread", 1)]
    [InlineData("move start spread", 0)]
    [InlineData("move start end spread", 1)]
    [InlineData("move start start end", 0)]
    [InlineData("move start start end-on-ice end", 0)]
    [InlineData("move start end-on-ice move start end", 1)]
    [InlineData("disable move spread start end", 0)]
    public void IceSpreadsOnceAfterAMoveThatHitNone(string steps, int spreads)
    {
        PlayWithIce("RR.B", x: 2);
        IceSpreadAnimation rule = LevelManager.mInstance!.IceSpreadAnimationController;
        Dictionary<string, Action> actions = new()
        {
            ["move"] = Board.TriggerMoveIncrease,
            ["spread"] = Board.TriggerIceSpreadEvents,
            ["hit"] = Board.InformIceBlockExplode,
            ["start"] = Board.IceByWaitSpecialItem,
            ["end"] = () => Board.IceBySpecialItemEnded(false),
            ["end-on-ice"] = () => Board.IceBySpecialItemEnded(true),
            ["disable"] = rule.Disable,
        };

        // In "move hit spread move spread" the hit holds back the first spread, and the second
        // move clears it, which leaves 1.
        foreach (string step in steps.Split(' '))
            actions[step]();
        Assert.Equal(spreads, mSpreadTo.Count);
    }

    [Theory]
    [InlineData("* . R R", new[] { 2 })]
    [InlineData("* . R+bag *", new[] { 0 })]
    [InlineData(". . R R", new[] { 0, 2 })]
    public void IceTakesASpecialItemOnlyWhenItHasNoOtherChoice(string row, int[] columns)
    {
        PlayWithIce(row, x: 1);
        // Repeated because the pick may differ between calls: with ". . R R" both neighbours, 0
        // and 2, have to turn up within 20 spreads.
        for (int i = 0; i < 20; i++)
            Board.TriggerIceSpreadEvents();
        Assert.Equal(columns, mSpreadTo.Distinct().Order());
    }

    private void PlayWithIce(string row, int x)
    {
        Play(Sketch(row));
        NotingIce ice = new Scenelet("Ice").Add<NotingIce>();
        ice.Columns = mSpreadTo;
        ice.CurrentBlockSpace = Cell(x, 0);
        Board.AddIceBlock(ice);
    }

    private sealed class NotingIce : BareItem, IDyeingProperty
    {
        public List<int> Columns { get; set; } = [];

        /// <summary>
        /// Notes the column and leaves the board as it was, so each further spread has the same
        /// cells to choose from.
        /// </summary>
        public void Dyeing(BlockSpace cell) => Columns.Add(cell.X);

        public void AnimationEnded()
        {
        }
    }
}
