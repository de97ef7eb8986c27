using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>Moves an item's view down through the cells that its model has already passed.</summary>
public sealed class FallDownAnimation : Behaviour
{
    // In world units and seconds.
    private const float StartSpeed = 0.8f;
    private const float MaxCrashSpeed = 4.8f;
    private const float Acceleration = 10;

    /// <summary>How far, in cells, one step may pass the waypoint after the one it reaches.</summary>
    private const float Overshoot = 0.25f;

    private readonly Queue<BlockSpace> mRoutesMove = [];
    private BlockSpace mCurrentTarget = null!;
    private float mCurrentSpeed;
    private FallDownListener? mFallListener;
    private FallState mFallState;

    public AbstractBlock mCurrentBlock { get; set; } = null!;

    /// <summary>Whether the fall manager counts this fall.</summary>
    public bool mIsFallMsgSend { get; private set; }

    public bool mIsFalling() => Enabled && mFallState is not (FallState.Completed or FallState.Destroyed);

    /// <summary>Adds a cell to the fall, and starts the acceleration anew.</summary>
    public void AppendFallTo(BlockSpace cell, FallDownListener? listener)
    {
        if (!mIsFallMsgSend)
        {
            Enabled = mIsFallMsgSend = true;
            FallDownManager.AddOneFall();
            mRoutesMove.Clear();
            mFallState = FallState.NotStarted;
            mFallListener = listener;
            mCurrentTarget = cell;
        }

        mCurrentSpeed = StartSpeed;
        mRoutesMove.Enqueue(cell);
        mCurrentBlock.OnFallDownUpdated();
    }

    /// <summary>Lands at once, on the waypoint being approached.</summary>
    public void Cancel()
    {
        if (mIsFalling())
            Land();
    }

    protected override void OnUpdate()
    {
        switch (mFallState)
        {
            case FallState.NotStarted when mRoutesMove.Count > 0:
                mFallState = FallState.StartFalling;
                break;
            case FallState.StartFalling:
                mCurrentTarget = mRoutesMove.Dequeue();
                mFallState = FallState.Falling;
                mFallListener?.StartFall();
                break;
            case FallState.Falling:
                Step();
                break;
        }
    }

    /// <summary>Ends the fall, also when the item is recycled on the way.</summary>
    protected override void OnDisable()
    {
        mCurrentBlock.ClipViewAbove(float.PositiveInfinity);
        mFallState = FallState.Destroyed;
        if (mIsFallMsgSend)
            FallDownManager.RemoveOneFall();
        mIsFallMsgSend = false;
    }

    private void Step()
    {
        Vector3 position = Transform.Position;
        position.Y -= Clock.Delta * mCurrentSpeed;
        mCurrentSpeed = Math.Min(mCurrentSpeed + Clock.Delta * Acceleration, MaxCrashSpeed);

        if (position.Y < mCurrentTarget.mFrozenPosition.Y)
        {
            if (mRoutesMove.Count == 0)
            {
                Land();
                return;
            }
            mCurrentTarget = mRoutesMove.Dequeue();
            position.Y = Math.Max(position.Y, mCurrentTarget.mFrozenPosition.Y - Overshoot * BoardFooter.CellWorldSize);
        }
        Transform.Position = position;
    }

    private void Land()
    {
        mFallState = FallState.Completed;

        // Placed by its world position, an item that lands while the board shakes would stay beside its cell.
        Transform.LocalPosition = mCurrentTarget.mFrozenLocalPosition;
        mCurrentBlock.mIsFalling = mCurrentBlock.mIsFilledNewly = false;

        mFallListener?.EndFall(mCurrentSpeed);
        mCurrentBlock.OnFallDownEnded();
        mCurrentBlock.CurrentBlockSpace?.BelowCell?.CurrentBlock?.ReactToUpperFall();
        Enabled = false;
    }
}
