using Grelvo.Items;

namespace Grelvo.Boards;

/// <summary>
/// The rule that ice grows by one cell after every move that hit none. While special items act, the decision waits
/// for the last of them.
/// </summary>
public sealed class IceSpreadAnimation(LevelManager levelManager)
{
    private const int Never = -100000;

    private readonly List<IDyeingProperty> mItemsList = [];
    private readonly List<BlockSpacePairs> mCandidateCells = [];

    /// <summary>Cells holding special items, which ice takes only when it has no other choice.</summary>
    private readonly List<BlockSpacePairs> mCandidateCellsSecondary = [];

    /// <summary>The moves left in the move that has hit ice, or has had its spread.</summary>
    private int mIceExplodedAtMovesLeft = Never;

    private int mSpecialItemsInAction;
    private bool mExplodedInSpecialItemChain;
    private bool mIsDisabled;

    private int MovesLeft => levelManager.mCurrentLevel?.CurrentBoard.GetMovesLeft() ?? Never;

    public void ResetIfLevelLoaded()
    {
        mItemsList.Clear();
        mCandidateCells.Clear();
        mCandidateCellsSecondary.Clear();
        mIceExplodedAtMovesLeft = Never;
        mSpecialItemsInAction = 0;
        mExplodedInSpecialItemChain = mIsDisabled = false;
    }

    public void Add(IDyeingProperty iceItem)
    {
        if (!mItemsList.Contains(iceItem))
            mItemsList.Add(iceItem);
    }

    public void Remove(IDyeingProperty iceItem) => mItemsList.Remove(iceItem);

    /// <summary>Stops all spreading for the rest of the level.</summary>
    public void Disable() => mIsDisabled = true;

    /// <summary>Forgets that ice was hit; boosters call it, as they do not change the moves left.</summary>
    public void ResetExplodeCounter() => mIceExplodedAtMovesLeft = Never;

    public bool AreThereSpecialItemsInAction() => mSpecialItemsInAction > 0;

    /// <summary>Ends a move made with cubes.</summary>
    public void Spread()
    {
        if (!mIsDisabled && !AreThereSpecialItemsInAction() && MovesLeft != mIceExplodedAtMovesLeft)
            SpreadWithoutControl();
    }

    /// <summary>Notes a hit on ice. Special items report theirs when they end instead.</summary>
    public void InformIceBlockExplode()
    {
        if (!AreThereSpecialItemsInAction())
            mIceExplodedAtMovesLeft = MovesLeft;
    }

    public void WaitSpecialItem() => mSpecialItemsInAction++;

    public void SpecialItemEnded(bool iceToExploded)
    {
        mSpecialItemsInAction--;
        mExplodedInSpecialItemChain |= iceToExploded;
        if (AreThereSpecialItemsInAction())
            return;

        if (!mExplodedInSpecialItemChain && !mIsDisabled)
        {
            SpreadWithoutControl();
            mIceExplodedAtMovesLeft = MovesLeft;
        }
        mSpecialItemsInAction = 0;
        mExplodedInSpecialItemChain = false;
    }

    private void SpreadWithoutControl()
    {
        mCandidateCells.Clear();
        mCandidateCellsSecondary.Clear();
        foreach (IDyeingProperty ice in mItemsList)
        {
            if (ice is AbstractBlock { CurrentBlockSpace: { } cell })
                AddCandidatesAround(cell);
        }

        List<BlockSpacePairs> candidates = mCandidateCells.Count > 0 ? mCandidateCells : mCandidateCellsSecondary;
        if (candidates.Count == 0)
            return;

        (BlockSpace from, BlockSpace to) = candidates[Rng.Range(0, candidates.Count)];
        (from.CurrentBlock as IDyeingProperty)?.Dyeing(to);
    }

    private void AddCandidatesAround(BlockSpace cell)
    {
        foreach (BlockSpace neighbour in cell.CurrentGrid.AroundWithoutCorners(cell))
        {
            AbstractBlock? item = neighbour.CurrentBlock;
            if (!neighbour.GetIsNormal || item?.CanBeCapturedByJelly() == false)
                continue;

            List<BlockSpacePairs> list = item?.IsSpecialItem() == true ? mCandidateCellsSecondary : mCandidateCells;
            list.Add(new BlockSpacePairs(cell, neighbour));
        }
    }
}
