using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// Anything that occupies a cell. The board rules know items only through this contract. Items are pooled: one life
/// runs from <see cref="AfterPoolInit"/> to <see cref="ReCycledSelf"/>.
/// </summary>
public abstract class AbstractBlock : Behaviour
{
    private static readonly List<Renderer> sRenderers = [];

    private bool mCreatedByFactory;
    private float mClipTop = float.PositiveInfinity;
    private FallDownListener? mFallListener;

    /// <summary>The visual root: a child that animations move, scale and rotate.</summary>
    [Authored]
    public Scenelet? ParentContainer { get; set; }

    public Level? mCurrentLevel { get; private set; }
    public Board? CurrentBoard => mCurrentLevel?.CurrentBoard;

    /// <summary>Counts the object's lives, so that a late callback can tell that its item has been reused.</summary>
    public int Life { get; private set; }

    /// <summary>Why the item is being hit, written by whoever hits it.</summary>
    public ExplodeReason mExplodedByReason { get; set; }

    /// <summary>The side on which a neighbour last exploded.</summary>
    public Direction mExplodedByComingFrom { get; set; }

    /// <summary>The frame of the last accepted hit.</summary>
    public long mLatestExplode { get; set; }

    /// <summary>A frame in which the item takes no neighbour hits.</summary>
    public long mMasterExplode { get; set; }

    public bool mIsReCycled { get; private set; }
    public bool mIsFalling { get; set; }

    /// <summary>The item has been dropped into the board and has not landed yet.</summary>
    public bool mIsFilledNewly { get; set; }

    /// <summary>The moves performed when a refill dropped the item into the board; -1 for an item placed otherwise.</summary>
    public int mFilledInMove { get; set; } = -1;

    public FallDownAnimation? CurrentFallAnimation { get; private set; }
    public ShuffleAnimation? CurrentShuffleAnimation { get; private set; }

    public Transform CachedTransform => Transform;
    public Transform? CachedParentItem => ParentContainer?.Transform;

    /// <summary>The cell that holds the item now, whatever <see cref="CurrentBlockSpace"/> answers.</summary>
    public BlockSpace? mCurrentCell { get; private set; }

    /// <summary>The item's cell. Setting it also links the cell to the item and empties the one before.</summary>
    public virtual BlockSpace? CurrentBlockSpace
    {
        get => mCurrentCell;
        set
        {
            // The cell's setter calls back here; this test ends the exchange.
            if (value == mCurrentCell)
                return;

            BlockSpace? old = mCurrentCell;
            mCurrentCell = value;
            if (old?.CurrentBlock == this)
                old.CurrentBlock = null;
            value?.CurrentBlock = this;
            OnBlockSpaceChanged();
        }
    }

    /// <summary>False once the item's level is cleared or replaced. The next level resets every counter.</summary>
    protected bool IsLevelRunning =>
        LevelManager.mIsLevelDataLoaded && mCurrentLevel == LevelManager.mInstance?.mCurrentLevel;

    /// <summary>How far from its cell, in world units, the item's copy sets off for the goal slot.</summary>
    protected virtual Vector3 FlightOffset => Vector3.Zero;

    public abstract BlockType AsBlockType();

    public abstract CollectGoal AsGoal();

    public abstract MatchColorType GetMatchType();

    public abstract int GetScore();

    public virtual bool IsSpecialItem() => false;

    public virtual bool CanFall() => false;

    public virtual bool CanBeTapped() => true;

    public virtual bool CanBeMatchable() => false;

    public virtual bool CanBeShuffled() => false;

    public virtual bool CanBeEffectedByWindBall() => true;

    /// <summary>Whether ice may spread over the item.</summary>
    public virtual bool CanBeCapturedByJelly() => false;

    /// <summary>Whether a pre-level item or a rocket of the won sequence may take the item's place.</summary>
    public virtual bool CanBeReplacedByBooster() => false;

    public virtual bool CanBeInsideBubble() => true;

    /// <summary>Whether the item flies to its goal slot while the goal is needed, or is counted where it is.</summary>
    public virtual bool CanBeCollectedWithAnimation() => false;

    /// <summary>Whether a special item scores for a refused hit that leaves the cell empty all the same.</summary>
    public virtual bool CanGenerateScoreWithoutExplode() => true;

    /// <summary>Whether a hit scores although the item stays in its cell.</summary>
    public virtual bool CanGenerateScoreOnEachTryExplode() => false;

    public virtual bool CanGenerateScoreThisTurn() => true;

    /// <summary>Whether a hit that the item has just survived scores.</summary>
    public bool ScoresPerHit() => CanGenerateScoreOnEachTryExplode() && CanGenerateScoreThisTurn();

    public virtual bool CanBeExplodedBySpecialItem() => true;

    public virtual bool CanBeExplodedByBooster() => true;

    public virtual bool BoosterAnvilCanBeUsed() => true;

    public virtual bool BoosterRayGunCanBeUsed() => true;

    public virtual bool BoosterHammerCanBeUsed() => true;

    public virtual bool BoosterPinataCanBeUsed() => false;

    /// <summary>Whether a tapped group of this colour beside the item hits it. Asking may arm the item.</summary>
    public virtual bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => false;

    /// <summary>Starts a new life: called when the item has been taken from its pool.</summary>
    public virtual void AfterPoolInit()
    {
        Life++;
        mLatestExplode = mMasterExplode = 0;
        mExplodedByReason = ExplodeReason.None;
        mExplodedByComingFrom = Direction.None;
        mIsFalling = mIsReCycled = mIsFilledNewly = false;
        mFilledInMove = -1;
    }

    /// <summary>Called when the item has been placed; items register with the board here.</summary>
    public virtual void OnBlockUiCreated(Level level)
    {
        mCurrentLevel = level;
        mFallListener = Scenelet.Get<FallDownListener>();
        mCreatedByFactory = true;
    }

    /// <summary>Called just before the item returns to its pool; items unregister from the board here.</summary>
    public virtual void OnBeforeRemove()
    {
        FallDownManager.StartRunning();
        if (mCreatedByFactory)
        {
            mCreatedByFactory = false;
            mIsReCycled = true;
        }
    }

    /// <summary>Ends the item's life.</summary>
    public abstract void ReCycledSelf();

    /// <summary>Announces the hit that a special item or booster is about to make.</summary>
    public virtual void InformToBeExplodedBySpecialItem(long specialItemId, Direction comingFrom)
    {
    }

    /// <summary>
    /// Takes a hit; true when the board is to remove the item. An item that answers false may still have acted, by
    /// losing a layer for example. By default one hit a frame is accepted.
    /// </summary>
    public virtual bool TryExplode()
    {
        if (mLatestExplode == Clock.Frame)
            return false;
        mLatestExplode = Clock.Frame;
        return true;
    }

    public virtual void StartExplode()
    {
        StopFallAnimation();
        Vanish();
    }

    /// <summary>Explodes the item and sends a copy of it to its goal slot.</summary>
    public virtual void StartCollect(GoalUi? goalUi)
    {
        StopFallAnimation();
        SendCopyTo(goalUi);
        Vanish();
    }

    public void StartCollectToSpecial(GoalUi? goalUi) => StartCollect(goalUi);

    public virtual void PlayExplodeAudio()
    {
    }

    public virtual void PlayOnExplodeStartedAnimation()
    {
    }

    public virtual void PlayWrongMoveAnimation()
    {
    }

    public abstract Sorting GetSorting();

    /// <summary>Puts all of the item's renderers on a layer, at orders relative to the given one.</summary>
    public abstract void ArrangeSortingOrders(Sorting sorting);

    /// <summary>Brings the item in front of the whole board.</summary>
    public virtual void ArrangeToFrontDecor()
    {
    }

    public virtual void OnBlockSpaceChanged()
    {
        if (mCurrentCell != null)
            ArrangeSortingOrders(DefinedSortingsExtension.GetBlockSorting(mCurrentCell.Y));
    }

    public FallDownListener? GetFallListener() => mFallListener;

    /// <summary>Shows nothing of the view above that world height; positive infinity shows all of it again.</summary>
    public void ClipViewAbove(float height)
    {
        if (height.Equals(mClipTop))
            return;
        mClipTop = height;
        Scenelet.GetAllInChildren(sRenderers, includeInactive: true);
        foreach (Renderer renderer in sRenderers)
            renderer.ClipTop = height;
        sRenderers.Clear();
    }

    /// <summary>Lets the view follow the model down to a cell.</summary>
    public void AppendFallAnimation(BlockSpace cell)
    {
        CurrentFallAnimation ??= Scenelet.Add<FallDownAnimation>();
        CurrentFallAnimation.mCurrentBlock = this;
        CurrentFallAnimation.AppendFallTo(cell, mFallListener);
    }

    public virtual void StopFallAnimation() => CurrentFallAnimation?.Cancel();

    /// <summary>Called each time a cell is added to the item's fall.</summary>
    public virtual void OnFallDownUpdated()
    {
    }

    public virtual void OnFallDownEnded()
    {
    }

    /// <summary>Called when an item has landed on this one.</summary>
    public virtual void ReactToUpperFall()
    {
    }

    /// <summary>Moves to a cell at once in the model; the view sets off in the draw order of its old cell.</summary>
    public void PlayOnShuffleAnimation(BlockSpace target, BlockSpace reference)
    {
        CurrentBlockSpace = target;
        ArrangeSortingOrders(DefinedSortingsExtension.GetBlockSorting(reference.Y));

        CurrentShuffleAnimation = Scenelet.GetOrAdd<ShuffleAnimation>();
        CurrentShuffleAnimation.SetSortingOrder(this, DefinedSortingsExtension.GetBlockSorting(target.Y));
        CurrentShuffleAnimation.DoShuffle(target);
    }

    public virtual void StopShuffleAnimation() => CurrentShuffleAnimation?.Cancel();

    /// <summary>Lets the goal's icon fly from the item's cell to the slot.</summary>
    protected void SendCopyTo(GoalUi? goalUi)
    {
        if (!goalUi.IsAlive() || CurrentBlockSpace is not { } cell)
            return;

        CollectItemUi? copy = CollectManager.GetCollectItem(goalUi.CollectGoal, cell);
        copy?.Transform.Position += FlightOffset;
        copy?.PlayStartAnimation(cell.CurrentGrid.CurrentBoard, goalUi);
    }

    /// <summary>Whether the item is still in the <see cref="Life"/> in which something was planned.</summary>
    protected bool IsLiving(int life) => Life == life && !mIsReCycled && !IsDestroyed;

    /// <summary>Abandons the routine once its level is left, so that nothing of it reaches the next screen.</summary>
    protected IEnumerator WhileLevelRuns(IEnumerator routine)
    {
        while (IsLevelRunning && routine.MoveNext())
            yield return routine.Current;
    }

    private void Vanish()
    {
        PlayExplodeAudio();
        PlayOnExplodeStartedAnimation();
        ReCycledSelf();
    }
}
