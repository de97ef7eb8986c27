namespace Grelvo.Boards;

/// <summary>One level as its file describes it, with the board on which it is played.</summary>
public sealed class Level
{
    public Level() => CurrentBoard = new Board(this);

    /// <summary>The target of each goal, in the order of the file, which is the order of the goal slots.</summary>
    public OrderedDictionary<CollectGoal, int> mCollectGoalsDic { get; } = new(new CollectGoalComparer());

    /// <summary>The types in "group1" from top to bottom of its layer; null without that group.</summary>
    public BlockType[]? DefaultColorOrder { get; set; }

    public bool FullColumnBlaster { get; set; }

    /// <summary>The charge that every lawnmower needs.</summary>
    public int LawnmowerHP { get; set; }

    public string? BackgroundImageName { get; set; }
    public string? GroundImageName { get; set; }
    public LevelProgressType mLevelType { get; set; }
    public int mLevelNo { get; set; }
    public int ScoreGoal { get; set; }
    public int PercentGoal { get; set; }
    public int StarOne { get; set; }
    public int StarTwo { get; set; }
    public int StarThree { get; set; }

    /// <summary>The move limit; 0 or below for none.</summary>
    public int MoveGoal { get; set; }

    public Board CurrentBoard { get; }
    public LevelManager? CurrentLevelManager { get; set; }
    public BlockGroups CurrentBlockGroups { get; set; } = new([], []);

    private BlockSpaceGrid Grid => CurrentBoard.CurrentBlockSpaceGrid;

    /// <summary>Starts a new turn for the drop groups' caps and the paper planes' targets.</summary>
    public void ResetTurnDataForBlockGroups()
    {
        CurrentBlockGroups.ClearTurnData();
        CurrentBoard.ResetTurnDataForPaperPlane();
    }

    public bool HasGoal(CollectGoal goal) => mCollectGoalsDic.ContainsKey(goal);

    /// <summary>The goal's target; 0 for a goal that the level does not have.</summary>
    public int GetGoalCount(CollectGoal goal) => mCollectGoalsDic.GetValueOrDefault(goal);

    public bool ContainsBlockTypeInGrid(BlockType type) => GetCountInGrid(type) > 0;

    public bool ContainsBlockTypeInGroups(BlockType type) => CurrentBlockGroups.ContainsBlockType(type);

    public int GetCountInGrid(BlockType type) =>
        Grid.Count(cell => cell.HasBlock() && cell.CurrentBlock.AsBlockType() == type);

    public int GetSpecialItemCountInGrid() => Grid.Count(cell => cell.HasBlock() && cell.CurrentBlock.IsSpecialItem());

    /// <summary>The items of a type on the board plus the cap of the group that drops it.</summary>
    public int GetBlockTypeCountTotal(BlockType type) =>
        GetCountInGrid(type) + CurrentBlockGroups.GetDropAmountForBlockType(type);

    public int GetBubbleCount() => Grid.Count(cell => cell.mWaffleLayerCount > 0);

    public int GetTeleportCount() => Grid.Count(cell => cell.mTeleportData.mHasIn);

    public bool IsLeagueLevel() => mLevelType == LevelProgressType.League;
}
