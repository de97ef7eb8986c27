using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Items;

/// <summary>The rocket: clears its row or its column, and changes from one to the other after every move.</summary>
public sealed class RotorRocketItem : RocketBaseItem, IRotateProperty
{
    private const float TrailFadeTime = 0.42f;

    private static readonly int[] sBodyOrders = [4, 6, 6, 8];

    /// <summary>The heads that fly left, right, up and down, in this order.</summary>
    [Authored] public Transform Head1 = null!;
    [Authored] public Transform Head2 = null!;
    [Authored] public Transform Head3 = null!;
    [Authored] public Transform Head4 = null!;

    private readonly FallReservation mReserved = new();
    private bool mRejectFallsInside = true;
    private int mLastestCreatedByMovesLeft = -1;

    public bool mRotorIsHorizontal { get; private set; }

    private RocketHead[] FlyingHeads => mRotorIsHorizontal ? Heads[..2] : Heads[2..];

    public override BlockType AsBlockType() => BlockType.Rotor;

    public override int GetScore() => 200;

    public override bool CanBeCapturedByJelly() => true;

    public override bool ShouldBlockFalls() => mRejectFallsInside;

    /// <summary>The points that the heads have earned so far.</summary>
    public int GetScoreByComboSpecial() => mScoreGained;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mRejectFallsInside = true;
        SetRocketDirection(mRotorIsHorizontal);
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        level.CurrentBoard.AddRotatePropertyBlock(this);
        mLastestCreatedByMovesLeft = level.CurrentBoard.GetMovesLeft();
    }

    public override void OnBeforeRemove()
    {
        CurrentBoard?.RemoveRotatePropertyBlock(this);
        mReserved.Release();
        base.OnBeforeRemove();
    }

    public void SetRocketDirection(bool horizontal)
    {
        mRotorIsHorizontal = horizontal;
        CurrentSpriteRenderer.Sprite = null;
        ShowLooks(horizontal, !horizontal);
    }

    /// <summary>Lets gravity go on while this rocket flies.</summary>
    public void AllowBlockFalls() => mRejectFallsInside = false;

    /// <summary>Stands the rocket over a cell without entering it.</summary>
    public void SetOverlayBlockSpace(BlockSpace cell) => mLastBlockSpace = cell;

    public void RotateOccured(int movesLeft)
    {
        // A rocket that has left its cell has been set off, and must keep the direction that it flies in.
        if (mCurrentCell != null && movesLeft != mLastestCreatedByMovesLeft)
            SetRocketDirection(!mRotorIsHorizontal);
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        for (int i = 0; i < Heads.Length; i++)
            Heads[i].Sort(sorting, sBodyOrders[i]);
    }

    public override void ArrangeToFrontDecor() => ArrangeAs(DefinedSorting.SpecialCombo);

    /// <summary>The flight alone, for a combination, which does the scoring, blocking and recycling itself.</summary>
    public IEnumerator CoExtraPlayRotorRocketAnimation()
    {
        ArrangeToFrontDecor();
        yield return Wait.Seconds(Launch(FlyingHeads, hitsOwnCell: false, TrailFadeTime));
    }

    protected override void OnCreate() => FindHeads(Head1, Head2, Head3, Head4);

    protected override IEnumerator CoExplodeCells()
    {
        BoardSound.Rocket.Play();
        mScoreGained = GetScore();
        ArrangeToFrontDecor();
        PauseFalls();
        yield return CoroutineTool.waitForSeconds_0_1;

        mReserved.AddAcross(Origin, mRotorIsHorizontal);
        yield return Wait.Seconds(Launch(FlyingHeads, hitsOwnCell: true, TrailFadeTime) + StraightFlight.Afterglow);

        mReserved.Release();
        CurrentBoard?.TriggerRaiseScore(mScoreGained);
        ResumeFalls();
        ReCycledSelf();
    }

    protected override void ExplodeLater(BlockSpace cell)
    {
        base.ExplodeLater(cell);
        (cell.CurrentBlock as SpecialItem)?.mSpecialItemCanOnlyExplodeSelf = false;
    }
}
