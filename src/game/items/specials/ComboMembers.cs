using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>What a combination keeps of the special items it was made from: their cells and their scores.</summary>
internal sealed class ComboMembers
{
    private MatchGroup? mComboMatchGroup;

    public int mComboMergeScores { get; private set; }

    /// <summary>Takes over the group, each of whose cells the board has reserved against falls.</summary>
    public void SetComboGroup(MatchGroup group)
    {
        mComboMatchGroup = group;
        mComboMergeScores = 0;
    }

    public void AddScore(int score) => mComboMergeScores += score;

    /// <summary>Lets blocks fall into the members' cells again and gives the group back. Harmless to repeat.</summary>
    public void Release()
    {
        if (mComboMatchGroup is not { } group)
            return;

        mComboMatchGroup = null;
        foreach (BlockSpace cell in group.mMatchedCells)
            cell.AcceptsFallInside();
        MatchGroup.GreenRecycleToPool(group);
    }

    public void Clear()
    {
        Release();
        mComboMergeScores = 0;
    }
}
