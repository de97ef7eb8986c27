using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>The way of a rocket head or lawnmower: cell by cell, one step past the edge, then off the screen.</summary>
/// <param name="StepX">The columns of one step; 0 for a flight along a column.</param>
/// <param name="StepY">The rows of one step; 0 for a flight along a row.</param>
/// <param name="CellEase">The ease of each step on to a cell.</param>
public readonly record struct StraightFlight(Transform Flier, int StepX, int StepY, Ease CellEase = Ease.Linear)
{
    /// <summary>How long the board stays as it is after the flier has left the screen.</summary>
    public const float Afterglow = 0.12f;

    /// <summary>In world units a second.</summary>
    private const float RotorMoveSpeed = 1.8f;

    /// <summary>The slow first step, on to the next cell.</summary>
    private const float EffectTime = 0.28f;

    /// <summary>Adds the moves, and a hit on each cell as it is reached. Answers when the last run starts.</summary>
    public float InsertInto(Sequence sequence, BlockSpace origin, Action<BlockSpace> hit)
    {
        float time = 0f;
        float stepTime = EffectTime;
        BlockSpace last = origin;
        while (origin.CurrentGrid.GetBlockSpace(last.X + StepX, last.Y + StepY) is { } cell)
        {
            sequence.Insert(time, Move(Along(cell.mFrozenPosition), stepTime, CellEase));
            time += stepTime;
            sequence.CallAt(time, () => hit(cell));
            stepTime = BoardFooter.CellWorldSize / RotorMoveSpeed;
            last = cell;
        }

        float pastEdge = Along(last.mFrozenPosition) + BoardFooter.CellWorldSize * (StepX + StepY);
        sequence.Insert(time, Move(pastEdge, stepTime, Ease.Linear));
        time += stepTime;

        float edge = ScreenEdge();
        sequence.Insert(time, Move(edge, MathF.Abs(edge - pastEdge) / RotorMoveSpeed, Ease.Linear));
        return time;
    }

    private float ScreenEdge()
    {
        if (BoardUiPuzzle.main?.grid is not { } area)
            return StepX + StepY;

        bool isLeftOrUp = StepX < 0 || StepY > 0;
        return Along(isLeftOrUp ? area.mTopLeftVector : area.mBottomRightVector);
    }

    private float Along(Vector3 position) => StepX != 0 ? position.X : position.Y;

    private Tween Move(float to, float duration, Ease ease) =>
        (StepX != 0 ? Flier.TweenMoveX(to, duration) : Flier.TweenMoveY(to, duration)).WithEase(ease);
}
