using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>The copy of a collected item that flies to its goal slot, which counts it when it lands.</summary>
public sealed class CollectItemUi : Behaviour
{
    private const int FlightCurveRow = 100006;

    // Above every row of the board while the copy dips.
    private const int SpawnOrderOffset = 500;
    private const int DipOrderOffset = -50;

    /// <summary>Cubes and all other goals fly alike.</summary>
    private static readonly ICollectStrategy mDefaultStrategy = new SolidColorCollectStrategy();

    private TaskCoroutine? mCurveTask;

    [Authored]
    public SpriteRenderer? CollectSpriteRenderer { get; set; }

    /// <summary>The inner visual root.</summary>
    [Authored]
    public Scenelet? ParentGO { get; set; }

    public CollectGoal mGoalType { get; private set; }
    public BlockSpace mReferencedCell { get; private set; } = null!;

    /// <summary>The columns between this copy and the side of its batch that leaves first.</summary>
    public int mXDelay { get; private set; }

    /// <summary>The rows between this copy and the lowest one of its batch in its column.</summary>
    public int mYDelay { get; private set; }

    // The strategy sets these for the curve that follows the dip.
    public Vector3 mMiddlePoint { get; set; }
    public Vector3 mTargetPosition { get; set; }
    public float mCurveDuration { get; set; }

    /// <summary>Readies a spawned copy. The board counts it as moving from now until its flight ends.</summary>
    public CollectItemUi Prepare(CollectGoal goalType, Sprite? goalSprite, BlockSpace cell)
    {
        mGoalType = goalType;
        mReferencedCell = cell;
        mXDelay = mYDelay = 0;
        FallDownManager.IncreaseStatsAnimation();

        ParentGO?.Transform.LocalScale = Vector3.One;
        ParentGO?.Transform.LocalPosition = Vector3.Zero;
        if (CollectSpriteRenderer is { } icon)
        {
            icon.Transform.LocalScale = new Vector3(BoardFooter.zoomTree * IconScaleOf(goalType));
            icon.Sprite = goalSprite;
            icon.SetSorting(DefinedSorting.BlockShape.GetSorting(), SpawnOrderOffset);
            icon.Enabled = true;
        }
        return this;
    }

    public void InsertDelays(CollectItem batch)
    {
        BlockSpace cell = mReferencedCell;
        mXDelay = batch.mStartFromLeft ? cell.X - batch.MinX : batch.MaxX - cell.X;
        mYDelay = cell.Y - batch.MinYForX(cell.X);
        CollectSpriteRenderer?.SortingOrder += mYDelay + DipOrderOffset;
    }

    public void PlayStartAnimation(Board board, GoalUi goalUi)
    {
        var flight = new TaskCoroutine(mDefaultStrategy.CollectEnumerator(goalUi, this));
        flight.OnFinishedEvents += (_, _) => MoveCompleted(board, goalUi);
    }

    /// <summary>Starts the curve, in which the copies from higher up draw beneath the lower ones.</summary>
    public void DownAnimationEnded()
    {
        CollectSpriteRenderer?.SetSorting(DefinedSorting.Collecting.GetSorting(), -mYDelay);
        if (MBDataCurveList.Find(FlightCurveRow)?.GetCurve() is not { } ease)
            return;
        mCurveTask = new TaskCoroutine(Transform.CurveToGlobal(mMiddlePoint, mTargetPosition, mCurveDuration, ease));
    }

    /// <summary>A late copy is recycled in mid-curve, and its motion must not reach the object's next use.</summary>
    protected override void OnDisable()
    {
        Tween.KillAll(this);
        mCurveTask?.Stop();
    }

    private static float IconScaleOf(CollectGoal goal) => goal switch
    {
        CollectGoal.JarPhoto => 0.8f,
        CollectGoal.ToyGoal5 => 1.6f,
        _ => 1,
    };

    private void MoveCompleted(Board board, GoalUi goalUi)
    {
        GreenRecycleToPool();

        // The counters and the slot may belong to another level by now.
        if (board != LevelManager.CurrentBoard)
            return;
        FallDownManager.DecreaseStatsAnimation();
        board.CurrentLevelManager?.mGoalsBoard.OrNull()?.OnGoalCollected(goalUi);
    }

    private void GreenRecycleToPool()
    {
        if (!this.IsAlive())
            return;
        CollectSpriteRenderer?.Sprite = null;
        CollectSpriteRenderer?.Enabled = false;
        Scenelet.GreenRecycle();
    }
}
