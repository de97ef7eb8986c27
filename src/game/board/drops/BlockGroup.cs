namespace Grelvo.Boards;

/// <summary>A weighted set of things to drop, with the caps and conditions under which it drops them.</summary>
public sealed class BlockGroup(string name = "Group")
{
    private const int NoTurn = -1;

    private readonly List<IGroupCondition> mConditions = [];
    private readonly List<BlockGroupObject> mGroupObjects = [];
    private readonly List<int> mWeights = [];
    private readonly List<int> mGroupObjectsCreatedThisTurn = [];

    // The candidates of one pick, as indexes into mGroupObjects, and their weights.
    private readonly List<int> mPossibleObjectsTemp = [];
    private readonly List<int> mWeightsTemp = [];

    private bool mIsOnlyConsistOfToys = true;
    private int mTotalDroppedAmount;

    /// <summary>The moves performed in the turn that the per-turn counts belong to.</summary>
    private int mGroupObjectsCreatedThisTurnTime = NoTurn;

    public string mGroupName { get; } = name;

    /// <summary>False for a group that only fills start placeholders and column queues.</summary>
    public bool CanBeUsedForDrops { get; set; }

    /// <summary>The group's weight among those that may drop.</summary>
    public int mDropRatio { get; set; } = BlockGroupObject.DefaultWeight;

    /// <summary>The most items in one turn; 0 or below for no cap.</summary>
    public int GeneratePerTurn { get; set; }

    /// <summary>The most weighted picks in the whole level; 0 or below for no cap.</summary>
    public int mDropAmount { get; set; }

    /// <summary>Whether all conditions must hold, or one is enough.</summary>
    public bool ConditionAndIsUsed { get; set; } = true;

    public bool mHasMinValue { get; set; }

    /// <summary>The colours of the group's cubes, one bit for each <see cref="Items.MatchColorType"/>.</summary>
    public int CubeColors { get; private set; }

    public IReadOnlyList<BlockGroupObject> GetGroupObjects() => mGroupObjects;

    public void Add(BlockGroupObject item)
    {
        mGroupObjects.Add(item);
        mWeights.Add(item.mWeight);
        mGroupObjectsCreatedThisTurn.Add(0);
        mIsOnlyConsistOfToys &= item.mType.IsToy();
        CubeColors |= BlockGroups.CubeColorOf(item.mType);
    }

    public void PushDropCondition(IGroupCondition? condition)
    {
        if (condition != null)
            mConditions.Add(condition);
    }

    public bool ContainsBlockType(BlockType type) => mGroupObjects.Exists(item => item.mType == type);

    /// <summary>Whether this is the group that a placeholder type stands for.</summary>
    public bool IsBlockGroup(BlockType type) => mGroupName == NameOf(type);

    /// <summary>The layer name of the group that a placeholder type stands for.</summary>
    public static string NameOf(BlockType placeholder) => placeholder.ToString().ToLowerInvariant();

    public void ClearTurnData() => mGroupObjectsCreatedThisTurnTime = NoTurn;

    public bool CanDropFrom(Board board, int colNo) =>
        CanBeUsedForDrops
        && (mDropAmount <= 0 || mTotalDroppedAmount < mDropAmount)
        && (GeneratePerTurn <= 0 || CountDroppedThisTurn(board) < GeneratePerTurn)
        && (!mIsOnlyConsistOfToys || HoldsNeededToy(board))
        && CheckConditions(board, colNo);

    /// <summary>Picks and counts an item for a refill; null when every item has reached its limit.</summary>
    public BlockGroupObject? GetRandomItem(Board board)
    {
        List<int> dropped = GroupObjectsCreatedThisTurn(board);
        if (GetRandomItemForGroup(board, dropped) is not { } index)
            return null;

        dropped[index]++;
        return mGroupObjects[index];
    }

    /// <summary>Picks an item for the starting board, by weight alone; null for an empty group.</summary>
    public BlockGroupObject? GetRandomItemForStart() =>
        mGroupObjects.Count == 0 ? null : mGroupObjects[BlockRandom.ChooseWithChance(mWeights)];

    private static bool IsToyNeeded(Board board, BlockType toy) =>
        board.CurrentBlockSpaceGrid.CountSpecificToyOnBoard(toy)
        + board.CurrentBoardItemsCounter.GetUsedGoalsCount(toy.AsToyBoardUsedGoal())
        < board.mCurrentLevel.GetGoalCount(toy.AsToyGoal());

    /// <summary>
    /// False for a toy of which the level has had enough, and for one that no goal asks for: a toy leaves the board by
    /// itself once it reaches the floor, so a column that kept getting such toys would never come to rest.
    /// </summary>
    private static bool CheckForTargetReachedToys(Board board, BlockGroupObject item) =>
        !item.mType.IsToy() || IsToyNeeded(board, item.mType);

    private bool HoldsNeededToy(Board board)
    {
        foreach (BlockGroupObject item in mGroupObjects)
        {
            if (IsToyNeeded(board, item.mType))
                return true;
        }
        return false;
    }

    private bool CheckConditions(Board board, int colNo)
    {
        // The first false one settles an "and", the first true one an "or".
        foreach (IGroupCondition condition in mConditions)
        {
            if (condition.CanFallFromColumn(board, colNo) != ConditionAndIsUsed)
                return !ConditionAndIsUsed;
        }
        return ConditionAndIsUsed || mConditions.Count == 0;
    }

    private List<int> GroupObjectsCreatedThisTurn(Board board)
    {
        if (mGroupObjectsCreatedThisTurnTime != board.mMovesPerformed)
        {
            mGroupObjectsCreatedThisTurnTime = board.mMovesPerformed;
            for (int i = 0; i < mGroupObjectsCreatedThisTurn.Count; i++)
                mGroupObjectsCreatedThisTurn[i] = 0;
        }
        return mGroupObjectsCreatedThisTurn;
    }

    private int CountDroppedThisTurn(Board board) => GroupObjectsCreatedThisTurn(board).Sum();

    /// <summary>The minimums come first, and do not count towards <see cref="mDropAmount"/>.</summary>
    private int? GetRandomItemForGroup(Board board, List<int> dropped)
    {
        if (FindBelowMinimum(board, dropped) is { } owed)
            return owed;

        int? chosen = ChooseByWeight(board, dropped);
        if (chosen != null)
            mTotalDroppedAmount++;
        return chosen;
    }

    private int? FindBelowMinimum(Board board, List<int> dropped)
    {
        for (int i = 0; mHasMinValue && i < mGroupObjects.Count; i++)
        {
            if (dropped[i] < mGroupObjects[i].Min && CheckForTargetReachedToys(board, mGroupObjects[i]))
                return i;
        }
        return null;
    }

    private int? ChooseByWeight(Board board, List<int> dropped)
    {
        mPossibleObjectsTemp.Clear();
        mWeightsTemp.Clear();
        for (int i = 0; i < mGroupObjects.Count; i++)
        {
            BlockGroupObject item = mGroupObjects[i];
            if (dropped[i] >= item.Max || !CheckForTargetReachedToys(board, item))
                continue;

            // In refills, though not on the starting board, everything but a cube weighs half.
            mPossibleObjectsTemp.Add(i);
            mWeightsTemp.Add(item.mType.IsSolidColorBlockType() ? item.mWeight : item.mWeight / 2);
        }
        return mWeightsTemp.Count == 0 ? null : mPossibleObjectsTemp[BlockRandom.ChooseWithChance(mWeightsTemp)];
    }
}
