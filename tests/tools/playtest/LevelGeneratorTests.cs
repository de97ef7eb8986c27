/*
 * Generates odd levels from the seeds 1 to 200, builds each from its JSON and searches the drop
 * groups and cells of those that load for settings a designer would avoid. Most checks ask for a
 * single example in the whole set, so a change to the generator can fail one merely by shifting
 * what these seeds give.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Playtest;

namespace Grelvo.Tests.Tools;

public sealed class LevelGeneratorTests : EngineTest
{
    private const int Levels = 200;

    /// <summary>What the odd levels are for: were any of these to go, the fault run would no longer look there.</summary>
    [Fact]
    public void OddLevelsRepeatByTheirSeedLoadAndHoldWhatNoDesignerWould()
    {
        string[] texts = [.. Enumerable.Range(1, Levels).Select(seed => LevelGenerator.Generate(seed, true).ToJson())];
        // Seeds start at 1, so index 6 holds the level of seed 7. The same seed without the odd
        // flag must give another level.
        Assert.Equal(texts[6], LevelGenerator.Generate(7, isOdd: true).ToJson());
        Assert.NotEqual(texts[6], LevelGenerator.Generate(7).ToJson());

        List<Level> levels = [];
        foreach (string text in texts)
        {
            try
            {
                levels.Add(new TiledExportLevelFactory().BuildLevel(text));
            }
            catch (FormatException refusal)
            {
                // A level may be refused for these two reasons only; another message, or another
                // type of exception, fails the test.
                Assert.Matches("can never enter the board|which the level does not have", refusal.Message);
            }
        }
        TakeLog(LogLevel.Error);
        // Between 160 and 199 of the 200 have to load, so at least one must be refused.
        Assert.InRange(levels.Count, Levels * 8 / 10, Levels - 1);

        BlockGroup[] drops =
            [.. levels.SelectMany(level => level.CurrentBlockGroups.ToList()).Where(group => group.CanBeUsedForDrops)];
        Assert.Contains(levels, level => level.MoveGoal <= 0);
        Assert.Contains(drops, group => group.GeneratePerTurn > 0);
        Assert.Contains(drops, group => group.mDropAmount > 0);
        Assert.Contains(drops, group => !group.ConditionAndIsUsed);
        Assert.Contains(drops, group => group.GetGroupObjects().All(item => item.mType.IsToy()));
        Assert.Contains(drops, group => group.GetGroupObjects().All(item => item.mType == BlockType.Bomb));
        // The and binds tighter than the or: a type passes if it lies in the range from yellow to
        // orange, or is the plain Balloon.
        Assert.Contains(drops, group => group.GetGroupObjects().All(item => item.mType is >= BlockType.YellowBalloon
            and <= BlockType.OrangeBalloon or BlockType.Balloon));
        Assert.Contains(drops, group => group.GetGroupObjects().Any(item => item.mType is BlockType.Ice));
        // Toy5 is passed over, so some other type with a footprint has to be among the drops.
        Assert.Contains(drops, group => group.GetGroupObjects()
            .Any(item => item.mType != BlockType.Toy5 && !Footprint.Of(item.mType).IsEmpty));

        BlockType[] cells = [.. levels.SelectMany(level => level.CurrentBoard.CurrentBlockSpaceGrid.WalkOnExistings())
            .Select(cell => cell.mBlockDecor.mType)];
        Assert.Contains(cells, Footprint.IsPlaceholder);
        Assert.Contains(BlockType.ColoredLawnmower, cells);
    }
}
