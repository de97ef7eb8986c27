using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>A special item whose heads fly along its row or column, hitting each cell as they reach it.</summary>
public abstract class RocketBaseItem : SpecialItem
{
    /// <summary>In world units a second.</summary>
    public const float RotorMoveSpeed = 1.8f;

    /// <summary>The slow first step, out of the rocket to the next cell.</summary>
    public const float EffectTime = 0.28f;

    /// <summary>How long the board stays as it is after the last head has left the screen.</summary>
    protected const float Afterglow = 0.12f;

    [Authored] public Scenelet HorizontalAnimation = null!;
    [Authored] public Scenelet VerticalAnimation = null!;

    private Sequence mFlight;

    protected int mScoreGained { get; set; }

    /// <summary>The left, right, up and down heads.</summary>
    protected RocketHead[] Heads { get; private set; } = [];

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mScoreGained = 0;
        ParentContainer?.Active = true;
        foreach (RocketHead head in Heads)
            head.Reset();
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mFlight.Kill();
        ParentContainer?.Active = false;
        ShowLooks(horizontal: false, vertical: false);
    }

    protected void FindHeads(Transform left, Transform right, Transform up, Transform down) =>
        Heads = [new(left, -1, 0), new(right, 1, 0), new(up, 0, 1), new(down, 0, -1)];

    protected void ShowLooks(bool horizontal, bool vertical)
    {
        HorizontalAnimation.Active = horizontal;
        VerticalAnimation.Active = vertical;
    }

    /// <summary>Sends the heads off, and answers how long it takes the last of them to leave the screen.</summary>
    protected float Launch(RocketHead[] heads, bool hitsOwnCell, float trailFadeTime)
    {
        BlockSpace origin = Origin;
        mFlight.Kill();
        mFlight = Sequence.Create();
        if (hitsOwnCell)
            mFlight.CallAt(0f, () => ExplodeLater(origin));

        float exitTime = 0f;
        foreach (RocketHead head in heads)
        {
            head.Ignite();
            exitTime = MathF.Max(exitTime, InsertFlight(head, origin));
        }

        mFlight.CallAt(exitTime, () => Array.ForEach(heads, head => head.FadeTrails(0f, trailFadeTime)));
        return mFlight.Duration;
    }

    protected virtual void ExplodeLater(BlockSpace cell) => mScoreGained += HitForScore(cell);

    private static float ScreenEdge(RocketHead head)
    {
        if (BoardUiPuzzle.main?.grid is not { } area)
            return head.StepX + head.StepY;

        bool isLeftOrUp = head.StepX < 0 || head.StepY > 0;
        return Along(head, isLeftOrUp ? area.mTopLeftVector : area.mBottomRightVector);
    }

    private static float Along(RocketHead head, Vector3 position) => head.StepX != 0 ? position.X : position.Y;

    /// <summary>Cell by cell, one step past the edge, then off the screen. Answers when that last run starts.</summary>
    private float InsertFlight(RocketHead head, BlockSpace origin)
    {
        float time = 0f;
        float stepTime = EffectTime;
        BlockSpace last = origin;
        while (origin.CurrentGrid.GetBlockSpace(last.X + head.StepX, last.Y + head.StepY) is { } cell)
        {
            InsertMove(head, time, Along(head, cell.mFrozenPosition), stepTime);
            time += stepTime;
            mFlight.CallAt(time, () => ExplodeLater(cell));
            stepTime = BoardFooter.CellWorldSize / RotorMoveSpeed;
            last = cell;
        }

        float pastEdge = Along(head, last.mFrozenPosition) + BoardFooter.CellWorldSize * (head.StepX + head.StepY);
        InsertMove(head, time, pastEdge, stepTime);
        time += stepTime;

        float edge = ScreenEdge(head);
        InsertMove(head, time, edge, MathF.Abs(edge - pastEdge) / RotorMoveSpeed);
        return time;
    }

    private void InsertMove(RocketHead head, float at, float to, float duration)
    {
        Transform flier = head.Transform;
        Tween move = head.StepX != 0 ? flier.TweenMoveX(to, duration) : flier.TweenMoveY(to, duration);
        mFlight.Insert(at, move.WithEase(Ease.Linear));
    }
}
