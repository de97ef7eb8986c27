/*
 * Holds the result of one match search and derives from it what a tap would do. Create takes a
 * group from a static pool or builds one, and resets it around the start cell. The members then go
 * into mMatchedCells, and Summarize must run once after that to fill in the size, score, special
 * item and combination. GreenRecycleToPool ends the group's use: it clears the group and may offer
 * it to a later Create, so a reference kept beyond that point can show another search's data.
 */
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Boards;

/// <summary>A group of cells found by <see cref="MatchCalculator"/>, and what tapping it would do. Pooled.</summary>
public sealed class MatchGroup
{
    /// <summary>
    /// Limits the spare groups kept in the pool, not the members of a group or the groups in use.
    /// </summary>
    public const int Capacity = 64;

    private const int CubesToExplode = 2;
    private const int CubesForRocket = 5;
    private const int CubesForBomb = 7;
    private const int CubesForWindBall = 9;

    private static readonly Stack<MatchGroup> mPooledItems = new(Capacity);

    private bool mIsRecycled;

    private MatchGroup()
    {
    }

    /// <summary>The members in the order found, the start cell first.</summary>
    public SharedList<BlockSpace> mMatchedCells { get; } = SharedList<BlockSpace>.GetList();

    public BlockSpace? mClickedCell { get; private set; }
    public MatchColorType mClickedMatchType { get; private set; }
    public int mSize { get; private set; }

    /// <summary>The members' scores; the move adds those of its neighbour hits.</summary>
    public int mScore { get; set; }

    public bool mCanMatchExplode { get; private set; }
    public GeneratedSpecialItemType mSpecialItemType { get; private set; }
    public GeneratedSpecialItemType mComboType { get; private set; }
    public bool mLeastOneAtFalling { get; private set; }

    public bool mCanGenerateSpecialItem => mSpecialItemType != GeneratedSpecialItemType.None;
    public bool mCanGenerateCombo => mComboType != GeneratedSpecialItemType.None;

    public static MatchGroup Create(BlockSpace cell)
    {
        MatchGroup group = mPooledItems.TryPop(out MatchGroup? pooled) ? pooled : new MatchGroup();
        group.mIsRecycled = false;
        group.Init(cell);
        return group;
    }

    public static void GreenRecycleToPool(MatchGroup group)
    {
        // A repeated return is ignored until Create hands the group out again; otherwise the group
        // could lie in the pool twice and two Create calls would share it.
        if (group.mIsRecycled)
            return;
        group.mIsRecycled = true;
        group.Clear();
        // With 64 spares already waiting, the group is dropped and only its list goes back for
        // reuse.
        if (mPooledItems.Count < Capacity)
            mPooledItems.Push(group);
        else
            SharedList<BlockSpace>.PutList(group.mMatchedCells);
    }

    /// <summary>Returns the groups and their list to their pools.</summary>
    public static void GreenRecycleAll(SharedList<MatchGroup> groups)
    {
        foreach (MatchGroup group in groups)
            GreenRecycleToPool(group);
        SharedList<MatchGroup>.PutList(groups);
    }

    /// <summary>Works out the size, the score and what the group makes from its members.</summary>
    public void Summarize()
    {
        int unjailed = 0, rockets = 0, bombs = 0, windBalls = 0;
        foreach (BlockSpace cell in mMatchedCells)
        {
            if (!cell.HasBlock())
                continue;

            AbstractBlock item = cell.CurrentBlock;
            mLeastOneAtFalling |= item.mIsFalling || item.mIsFilledNewly;
            // Adds to the value that Clear zeroed, so a second run over the same members would
            // double the score.
            mScore += item.GetScore();
            // A jailed block still adds its score and can count toward a combination, but not
            // toward the thresholds: six blocks with one jailed give a size of 6, yet only five
            // count, which makes a Rotor.
            if (!cell.HasJail())
                unjailed++;

            GeneratedSpecialItemType kind = item.AsBlockType().AsGeneratedSpecialItemType();
            if (kind == GeneratedSpecialItemType.Rotor)
                rockets++;
            else if (kind == GeneratedSpecialItemType.Bomb)
                bombs++;
            else if (kind == GeneratedSpecialItemType.Puzzle)
                windBalls++;
        }

        mSize = mMatchedCells.Count;
        mCanMatchExplode = unjailed >= CubesToExplode;
        mSpecialItemType = SpecialItemOf(unjailed);
        mComboType = CombinationOf(windBalls, bombs, rockets);
    }

    public AbstractBlock? GetFirstWindBall()
    {
        foreach (BlockSpace cell in mMatchedCells)
        {
            // A cell without a block yields null here, which equals no kind, so it is passed over.
            if (cell.CurrentBlock?.AsBlockType().AsGeneratedSpecialItemType() == GeneratedSpecialItemType.Puzzle)
                return cell.CurrentBlock;
        }
        return null;
    }

    public override string ToString() =>
        $"[MatchGroup: ClickedCell={mClickedCell}, Size={mSize}, CanExplode={mCanMatchExplode}]";

    private static GeneratedSpecialItemType SpecialItemOf(int cubes) => cubes switch
    {
        >= CubesForWindBall => GeneratedSpecialItemType.Puzzle,
        >= CubesForBomb => GeneratedSpecialItemType.Bomb,
        >= CubesForRocket => GeneratedSpecialItemType.Rotor,
        _ => GeneratedSpecialItemType.None,
    };

    /// <summary>
    /// The first fitting arm wins, so their order sets the priority: one wind ball, one bomb and
    /// one rocket give PuzzleBombCombo, and two bombs with a rocket give BombBombCombo. A lone
    /// special item gives None.
    /// </summary>
    private static GeneratedSpecialItemType CombinationOf(int windBalls, int bombs, int rockets) =>
        (windBalls, bombs, rockets) switch
        {
            ( >= 2, _, _) => GeneratedSpecialItemType.PuzzlePuzzleCombo,
            (1, >= 1, _) => GeneratedSpecialItemType.PuzzleBombCombo,
            (1, _, >= 1) => GeneratedSpecialItemType.PuzzleRotorCombo,
            (_, >= 2, _) => GeneratedSpecialItemType.BombBombCombo,
            (_, 1, >= 1) => GeneratedSpecialItemType.RotorBombCombo,
            (_, _, >= 2) => GeneratedSpecialItemType.RotorRotorCombo,
            _ => GeneratedSpecialItemType.None,
        };

    private void Init(BlockSpace cell)
    {
        // Needed for a new group too: the zero value of GeneratedSpecialItemType is Rotor, so
        // without this both kinds would read as a rocket instead of None until Summarize runs.
        Clear();
        mClickedCell = cell;
        if (cell.HasBlock())
            mClickedMatchType = cell.CurrentBlock.GetMatchType();
    }

    private void Clear()
    {
        mMatchedCells.Clear();
        mClickedCell = null;
        mClickedMatchType = MatchColorType.None;
        mSize = mScore = 0;
        mCanMatchExplode = mLeastOneAtFalling = false;
        mSpecialItemType = mComboType = GeneratedSpecialItemType.None;
    }
}
