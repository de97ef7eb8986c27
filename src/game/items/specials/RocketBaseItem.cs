using Grelvo.Boards;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>A special item whose heads fly along its row or column, hitting each cell as they reach it.</summary>
public abstract class RocketBaseItem : SpecialItem
{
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
            head.RotorSwitchToUseMode();
            exitTime = MathF.Max(exitTime, head.Flight.InsertInto(mFlight, origin, ExplodeLater));
        }

        mFlight.CallAt(exitTime, () => Array.ForEach(heads, head => head.PlayRocketTrailAlphaFade(0f, trailFadeTime)));
        return mFlight.Duration;
    }

    protected virtual void ExplodeLater(BlockSpace cell) => mScoreGained += HitForScore(cell);
}
