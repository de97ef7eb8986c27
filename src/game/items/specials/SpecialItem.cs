using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// An item that answers a hit with an explosion routine of its own. The routine runs over many frames, hits cells
/// through <see cref="ExplodeBySpecialItem"/>, reports its whole score once, and recycles the item.
/// </summary>
public abstract class SpecialItem : SpriteBaseItem
{
    public const string ComboCreationParticle = "Game/ComboCreationParticle";

    private const int HintedOrder = 50;
    private const int HintParticleOrder = 150;

    private readonly MoveToSpecialItemAnimation mCurrentMoveToSpecialItemAnimation = new();
    private bool mIsExploding;

    /// <summary>The item is about to explode by itself, so it is never hinted as the start of a group.</summary>
    public bool mCanNotJoinToCombo { get; set; }

    /// <summary>The next accepted hit removes the item without setting it off.</summary>
    public bool mSpecialItemCanOnlyExplodeSelf { get; set; }

    public bool mExplodesCompleted { get; private set; }

    /// <summary>The routine has hit ice, which then does not spread after this move.</summary>
    public bool mIceSpreadToExploded { get; protected set; }

    /// <summary>Unique within the level: layered items take one hit from each id.</summary>
    public long mIdForSpecialItem { get; private set; }

    public SortingParticlePlayer? CurrentComboHintParticle { get; private set; }

    /// <summary>The last cell the item was put into: the board empties the cell as the routine starts.</summary>
    public override BlockSpace? CurrentBlockSpace
    {
        get => mLastBlockSpace;
        set
        {
            base.CurrentBlockSpace = value;
            mLastBlockSpace = value ?? mLastBlockSpace;
        }
    }

    protected BlockSpace? mLastBlockSpace { get; set; }

    /// <summary>Where the explosion routine stands. Only for use while it runs.</summary>
    protected BlockSpace Origin => mLastBlockSpace ?? throw new InvalidOperationException($"{this} has no cell.");

    protected BoardUi? CurrentBoardUi => mCurrentLevel?.CurrentLevelManager?.mCurrentBoardUi.OrNull();

    /// <summary>The points for an item that a routine has removed. A special item scores through its own.</summary>
    public static int GetScoreForSpecialItem(AbstractBlock item, BlockSpace cell) =>
        item.IsSpecialItem() ? 0 : item.GetScore() + cell.GetBubbleScoreIfPossible();

    public static bool IsExplodedByLawnmower(AbstractBlock item) => item.mExplodedByReason == ExplodeReason.Lawnmower;

    public override CollectGoal AsGoal() => CollectGoal.None;

    public override bool IsSpecialItem() => true;

    /// <summary>Whether gravity and refill pause while the item acts.</summary>
    public virtual bool ShouldBlockFalls() => true;

    /// <summary>Whether the item's own cell refuses falling blocks while it acts.</summary>
    public virtual bool ShouldRejectFallInside() => true;

    /// <summary>Starts the idle animation.</summary>
    public virtual void StartAnimation()
    {
    }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mLastBlockSpace = null;
        mCanNotJoinToCombo = mSpecialItemCanOnlyExplodeSelf = false;
        mIsExploding = mExplodesCompleted = mIceSpreadToExploded = false;
        mIdForSpecialItem = LevelManager.GenerateIdForSpeicalItem();
        CurrentSpriteRenderer.Enabled = true;
    }

    public override void OnBeforeRemove()
    {
        DisplayComboHintParticle(false);
        base.OnBeforeRemove();
        CurrentBlockSpace = null;
        mLastBlockSpace = null;
        mCurrentMoveToSpecialItemAnimation.ResetToCycle();
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        CurrentComboHintParticle?.Sort(sorting.Order + HintParticleOrder, 1);
        CurrentSpriteRenderer.SetSorting(sorting, CurrentComboHintParticle == null ? 0 : HintedOrder);
    }

    /// <summary>Shows or removes the sparkle that says the item could join a combination.</summary>
    public void DisplayComboHintParticle(bool show)
    {
        if (!show)
        {
            CurrentComboHintParticle?.DeadInstantly();
            CurrentComboHintParticle = null;
        }
        else if (CurrentComboHintParticle == null)
        {
            PlayComboHintAnimation();
            OnBlockSpaceChanged();
        }
    }

    public void PlaySpecialItemCreationAnimation()
    {
        if (Glim_TrailParticlePlayer.PlayAt("Game/SpecialItemCreationParticle", Transform.Position, 3f) != null)
            BoardSound.SpecialCreated.Play();
    }

    /// <summary>Flies into the cell where a combination forms, and ends there.</summary>
    public Tween MoveToComboItem(BlockSpace target)
    {
        StopFallAnimation();
        return mCurrentMoveToSpecialItemAnimation.MoveTo(this, target);
    }

    public override bool TryExplode()
    {
        if (!base.TryExplode())
            return false;

        if (mSpecialItemCanOnlyExplodeSelf)
            mExplodesCompleted = true;
        else
            StartRoutine();
        DisplayComboHintParticle(false);
        return true;
    }

    public override void StartExplode()
    {
        StopFallAnimation();
        if (mSpecialItemCanOnlyExplodeSelf)
            ReCycledSelf();
    }

    /// <summary>Hits a cell; true when the board exploded its item. A jail takes the hit in the item's place.</summary>
    public bool ExplodeBySpecialItem(BlockSpace cell)
    {
        AbstractBlock? item = cell.CurrentBlock;
        if (Board.CheckIfJailDestroyNeeded(cell))
        {
            item?.mExplodedByReason = ExplodeReason.None;
            return false;
        }

        if (item == null || !(IsExplodedByLawnmower(item) || item.CanBeExplodedBySpecialItem()))
            return false;

        mIceSpreadToExploded |= item.AsBlockType() is BlockType.Ice or BlockType.SuperIce;
        item.mExplodedByReason = AsBlockType().AsExplodeReasonComboSpecial();
        Direction side = mLastBlockSpace?.GetDirectionTo(cell) ?? Direction.None;
        item.InformToBeExplodedBySpecialItem(mIdForSpecialItem, side);
        return cell.CurrentGrid.CurrentBoard.ExplodeCell(cell, null);
    }

    /// <summary>
    /// The task that sets the item off without a tap, once <paramref name="blocker"/> has ended, and refuses taps until
    /// the explosion is over. It always ends, whatever becomes of the item.
    /// </summary>
    public IEnumerator StartAutoExplode(Tween blocker = default) => CoAutoExplode(blocker, Life);

    /// <summary>Runs <see cref="StartAutoExplode"/>, then makes sure that the item has left the board.</summary>
    public void RunAutoExplode(Action onEnded, float delay = 0f)
    {
        int life = Life;
        mCanNotJoinToCombo = true;
        new TaskCoroutine(StartAutoExplode(), delay).OnFinishedEvents += (_, _) =>
        {
            onEnded();
            if (Life == life)
                ReCycledAfterAutoExplodes();
        };
    }

    protected abstract IEnumerator CoExplodeCells();

    /// <summary>By default the ice, and with it the end of the move, waits for the routine.</summary>
    protected virtual void OnRoutineStarted() => CurrentBoard?.IceByWaitSpecialItem();

    protected virtual void OnRoutineEnded() => CurrentBoard?.IceBySpecialItemEnded(mIceSpreadToExploded);

    /// <summary>Called just before the item sets itself off.</summary>
    protected virtual void OnExplodeSelf()
    {
    }

    /// <summary>
    /// Hits a cell and answers the points earned. A refused hit scores when the item lost a layer that counts, or
    /// removed itself.
    /// </summary>
    protected int HitForScore(BlockSpace cell)
    {
        AbstractBlock? item = cell.CurrentBlock;
        int score = item?.GetScore() ?? 0;
        bool scoresWhenGone = item?.CanGenerateScoreWithoutExplode() ?? false;
        if (ExplodeBySpecialItem(cell) && item != null)
            return GetScoreForSpecialItem(item, cell);

        if (cell.CurrentBlock == null)
            return scoresWhenGone ? Math.Max(score, 0) : 0;
        return cell.CurrentBlock.ScoresPerHit() ? score : 0;
    }

    protected void PauseFalls()
    {
        if (ShouldBlockFalls())
            FallDownManager.IncreaseWaitFallBlocker();
    }

    protected void ResumeFalls()
    {
        if (ShouldBlockFalls())
            FallDownManager.DecreaseWaitFallBlocker();
    }

    protected void ArrangeAs(DefinedSorting preset) => ArrangeSortingOrders(preset.GetSorting());

    /// <summary>Grows the visual root in 0.2 s, as most explosions begin.</summary>
    protected IEnumerator? Swell(float scale, Ease ease) => CachedParentItem?.ScaleTo(new Vector3(scale), 0.2f, ease);

    private void PlayComboHintAnimation()
    {
        CurrentComboHintParticle = SortingParticlePlayer.Spawn("Game/ComboItemHintParticle", Transform);
        CurrentComboHintParticle?.Play();
    }

    private void ReCycledAfterAutoExplodes()
    {
        if (!mIsReCycled)
            ReCycledSelf();
    }

    private void StartRoutine()
    {
        BlockSpace? reserved = ShouldRejectFallInside() ? mLastBlockSpace : null;
        mIsExploding = true;
        OnRoutineStarted();
        FallDownManager.IncreaseMechanicAnimation();
        reserved?.RejectsFallInside();

        new TaskCoroutine(WhileLevelRuns(CoExplodeCells())).OnFinishedEvents += (_, _) =>
        {
            mExplodesCompleted = true;
            reserved?.AcceptsFallInside();
            if (!IsLevelRunning)
            {
                ReCycledAfterAutoExplodes();
                return;
            }

            OnRoutineEnded();
            CurrentBoard?.ExplodeEnded();
            FallDownManager.DecreaseMechanicAnimation();
        };
    }

    private IEnumerator CoAutoExplode(Tween blocker, int life)
    {
        if (!IsLiving(life) || CurrentBoard is not { } board)
            yield break;

        // The item may be in another life, with other answers, by the time these are released.
        bool blocksFalls = ShouldBlockFalls();
        board.IceByWaitSpecialItem();
        board.IncreaseBlockerCount();
        FallDownManager.IncreaseMechanicAnimation();
        PauseFalls();
        if (blocker.IsActive)
            yield return blocker;

        // A jail absorbs the item's own hit, so break it first, at its pace of one layer a frame.
        while (IsLiving(life) && mCurrentCell is { } cell && Board.CheckIfJailDestroyNeeded(cell))
            yield return null;

        if (IsLiving(life) && mCurrentCell is { } ownCell)
        {
            OnExplodeSelf();
            ExplodeBySpecialItem(ownCell);
        }

        while (Life == life && mIsExploding && !mExplodesCompleted)
            yield return null;

        board.DecreaseBlockerCount();
        if (board != LevelManager.CurrentBoard)
            yield break;

        board.IceBySpecialItemEnded(Life == life && mIceSpreadToExploded);
        board.ExplodeEnded();
        FallDownManager.DecreaseMechanicAnimation();
        if (blocksFalls)
            FallDownManager.DecreaseWaitFallBlocker();
    }
}
