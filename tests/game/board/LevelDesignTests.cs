/*
 * Loads the shipped levels one after another and checks that each can be played and won, and that
 * new kinds of item are introduced one at a time. ForEachLevel loads a level and then runs the
 * check; Level, Cells, Items and Overlays read the board loaded at that moment, so they must be
 * evaluated inside the check.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Tests.Boards;

/// <summary>Holds the shipped levels to the rules in docs/levels.md.</summary>
public sealed class LevelDesignTests : LevelTest
{
    public const int LevelCount = 40;

    private const int DucksOfAStand = 12;
    private const int PairScore = 40;

    private static Level Level => Board.mCurrentLevel;
    private static IEnumerable<BlockSpace> Cells => Board.CurrentBlockSpaceGrid.WalkOnExistings();

    private static IEnumerable<AbstractBlock> Items =>
        Cells.Select(cell => cell.CurrentBlock!).Where(item => item is not PlaceholderItem);

    /// <summary>
    /// Yields one entry per cell and kind, whatever the number of layers: a cell with three waffle
    /// layers adds 1 to the supply, and one with waffle and jail appears twice.
    /// </summary>
    private static IEnumerable<CollectGoal> Overlays =>
    [
        .. Cells.Where(cell => cell.mWaffleLayerCount > 0).Select(_ => CollectGoal.Waffle),
        .. Cells.Where(cell => cell.HasJail()).Select(_ => CollectGoal.JailCage),
        .. Cells.Where(cell => cell.mBinaryBagCount > 0).Select(_ => CollectGoal.BinaryBag),
    ];

    [Fact]
    public void EveryLevelIsPlayable() => ForEachLevel(_ =>
    {
        Assert.All(Cells, cell => Assert.True(cell.HasBlock()));
        // Asks for at least one move at the start. It dereferences CurrentBlock, so it relies on
        // the assertion above that no cell is without a block.
        Assert.Contains(Cells, cell => cell.CurrentBlock!.CanBeMatchable() && Board.GetMatch(cell)!.mCanMatchExplode);
        Assert.Contains(Level.CurrentBlockGroups.ToList(), group =>
            group is { CanBeUsedForDrops: true, mDropAmount: 0, GeneratePerTurn: 0 }
            && group.GetGroupObjects().All(item => item.mType.IsSolidColorBlockType()));
        Assert.Distinct(Items.OfType<LawnmowerItem>().Select(mower => mower.AsBlockType()));

        // What never leaves would keep the cells below it empty for good.
        Assert.All(Items.Where(IsEndless), item => Assert.True(item.mCurrentCell!.GetIsFloor));

        // A toy that comes to rest on it is never rescued, and the drops count it as dealt all the same.
        if (Level.CurrentBlockGroups.ToList().Any(DropsToys))
            Assert.DoesNotContain(Items, IsEndless);

        Assert.InRange(Level.mCollectGoalsDic.Count, 1, GoalHelper.SlotCount);
        // A goal that nothing on the board feeds has a supply of 0 and fails here, as its target
        // must be at least 1.
        Assert.All(Level.mCollectGoalsDic, goal => Assert.InRange(goal.Value, 1, SupplyOf(goal.Key)));

        // Each move scores at least a pair, made or left over, so every win has a star.
        Assert.InRange(Level.StarOne, 1, PairScore * Level.MoveGoal);
        Assert.InRange(Level.StarTwo, Level.StarOne + 1, Level.StarThree - 1);
    });

    [Fact]
    public void EveryItemAndGoalAppearsAndEachKindComesAloneFirst()
    {
        Dictionary<string, int> firstLevels = [];
        HashSet<CollectGoal> goals = [];
        ForEachLevel(levelNo =>
        {
            HashSet<string> kinds =
                [.. Items.Select(item => item.GetType()).Where(IsTaught).Select(type => type.Name)];
            kinds.UnionWith(Overlays.Select(overlay => $"{overlay}"));
            // TryAdd succeeds only the first time a kind is met, and levels run in ascending
            // order, so it records the lowest level. That level may then hold no other kind, not
            // even one already known.
            foreach (string kind in kinds.Where(kind => firstLevels.TryAdd(kind, levelNo)))
                Assert.Equal([kind], kinds);
            goals.UnionWith(Level.mCollectGoalsDic.Keys);
        });

        // Found by reflection, so a new item class that passes IsTaught fails here until some
        // level uses it.
        Assert.All(
            typeof(AbstractBlock).Assembly.GetTypes().Where(IsTaught),
            type => Assert.Contains(type.Name, firstLevels));

        // These two have an icon, but no item.
        Assert.Equal(
            [CollectGoal.Pumpkin, CollectGoal.ToyGoal8],
            Enum.GetValues<CollectGoal>().Except(goals).Where(goal => GoalHelper.GetGoalSprite(goal) != null));

        string[] kindsWithATutorial = [nameof(BalloonItem), nameof(PuppetToyItem), "Waffle", nameof(IceBlockItem)];
        Assert.Equal([5, 6, 12, 31], kindsWithATutorial.Select(kind => firstLevels[kind]));
    }

    /// <summary>All items but cubes and those that the player makes of them.</summary>
    private static bool IsTaught(Type type) =>
        type == typeof(LawnmowerItem)
        || (type.IsSubclassOf(typeof(SpriteBaseItem)) && !type.IsAbstract
            && type != typeof(SolidColorItem) && !type.IsSubclassOf(typeof(SpecialItem)));

    private static bool IsEndless(AbstractBlock item) => item is Jar2InboxItem or JarCameraItem;

    private static bool DropsToys(BlockGroup group) =>
        group.CanBeUsedForDrops && group.GetGroupObjects().Any(item => item.mType.IsToy());

    /// <summary>
    /// The most of a goal that a level can yield. One endless source, or one whose type is in a
    /// block group, lifts the limit; otherwise items and overlays are counted, so 12 waffle cells
    /// give 0 + 12.
    /// </summary>
    private static int SupplyOf(CollectGoal goal)
    {
        // A stand counts for 12 ducks rather than for one item, so two stands allow a target of
        // 24.
        if (goal == CollectGoal.DuckPat)
            return DucksOfAStand * Items.OfType<DuckPatItem>().Count();

        AbstractBlock[] sources =
        [
            .. Items.Where(item =>
                item.AsGoal() == goal || (goal == CollectGoal.ColoredBalloon && item is ColoredBalloonItem)),
        ];
        return sources.Any(item => IsEndless(item) || Level.ContainsBlockTypeInGroups(item.AsBlockType()))
            ? int.MaxValue
            : sources.Length + Overlays.Count(overlay => overlay == goal);
    }

    /// <summary>
    /// Assert.All goes on after a failing level and reports the failures together.
    /// </summary>
    private void ForEachLevel(Action<int> check) => Assert.All(Enumerable.Range(1, LevelCount), levelNo =>
    {
        Lua("BlockPuzzle.ClearBoadUi()");
        Screen.LoadLevel(levelNo);
        check(levelNo);
    });
}
