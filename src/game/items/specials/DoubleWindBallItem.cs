/*
 * Lifts the body to the middle of the screen, plays two particle flares, and then hits the board
 * in rings around its starting cell. Falls are paused after the rise and resume once the last ring
 * is hit and the score is raised. The item lingers a little longer for its burst before recycling
 * itself. A ComboMembers holds the merged scores and the reserved cells, and OnBeforeRemove also
 * cleans up when the item is removed early.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>Two wind balls combined: clears the whole board ring by ring, swallowing other special items.</summary>
public sealed class DoubleWindBallItem : SpecialItem, IComboSpecialItem
{
    [Authored] public Scenelet? ExplodeContainer;
    [Authored] public Scenelet? LightningContainer;

    /// <summary>The body, with its <see cref="WindmillController"/>.</summary>
    [Authored] public Scenelet? ParentAnimator;

    private readonly ComboMembers mMembers = new();
    private ParticleSystem? mLightningTrail;
    private ParticleSystem? mComboExplodeTrail;
    private WindmillController? mWindController;
    private Sequence mRise;

    public override BlockType AsBlockType() => BlockType.DoubleWindBall;

    public override int GetScore() => 500 + mMembers.mComboMergeScores;

    public void SetComboGroup(MatchGroup group) => mMembers.SetComboGroup(group);

    public void AddScore(int score) => mMembers.AddScore(score);

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mLightningTrail?.Stop();
        mComboExplodeTrail?.Stop();
        ParentContainer?.Active = true;
        ParentAnimator?.Active = true;
        // Both flare containers start hidden, because Flare is what shows them.
        LightningContainer?.Active = false;
        ExplodeContainer?.Active = false;
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        // Without this, a rise cut short by removal would go on moving and scaling the root.
        mRise.Kill();
        mMembers.Clear();
        ParentContainer?.Active = false;
        ExplodeContainer?.Active = false;
    }

    public override void StartAnimation()
    {
        mWindController?.PlayIdleAnimation();
        ArrangeToFrontDecor();
    }

    /// <summary>Always in front of the board.</summary>
    public override void ArrangeSortingOrders(Sorting sorting) => ArrangeToFrontDecor();

    public override void ArrangeToFrontDecor()
    {
        Sorting front = DefinedSorting.SpecialCombo.GetSorting();
        // Has to be the base version: this class's own ArrangeSortingOrders calls back here and
        // would recurse without end.
        base.ArrangeSortingOrders(front);
        mWindController?.Sort(front);
    }

    protected override void OnCreate()
    {
        mLightningTrail = LightningContainer?.Get<ParticleSystem>();
        mComboExplodeTrail = ExplodeContainer?.Get<ParticleSystem>();
        mWindController = ParentAnimator?.Get<WindmillController>();
    }

    protected override IEnumerator CoExplodeCells()
    {
        BlockSpace origin = Origin;
        // Opens with 500 plus the merged scores; a score added to the members after this point is
        // not paid out.
        int score = GetScore();
        ArrangeToFrontDecor();
        BoardSound.DoubleWindBall.Play();
        mWindController?.PlayActiveAnimation();
        yield return RiseToScreenCentre();

        PauseFalls();
        // The pause is taken only if there are particles to watch; without them the sequence moves
        // straight on.
        if (Flare(LightningContainer, mLightningTrail))
            yield return CoroutineTool.waitForSeconds_1_2;
        LightningContainer?.Active = false;

        mWindController?.PlayExplodeAnimation();
        if (Flare(ExplodeContainer, mComboExplodeTrail))
            yield return CoroutineTool.waitForSeconds_0_42;

        // A copy, since the helper's map is shared and a second combination may go off between two rings.
        OrderedDictionary<int, HashSet<BlockSpace>> found = CircleExplosionHelper.Calculate(origin.CurrentGrid, origin);
        var rings = new HashSet<BlockSpace>[found.Count];
        for (int ring = 0; ring < rings.Length; ring++)
            rings[ring] = found.GetAt(ring).Value;
        foreach (HashSet<BlockSpace> ring in rings)
        {
            // Sum hits every cell of the ring in one step, and the pause comes between rings, so 8
            // rings spend 0.4 seconds waiting.
            score += ring.Sum(Swallow);
            yield return CoroutineTool.waitForSeconds_0_05;
        }

        CurrentBoard?.TriggerRaiseScore(score);
        // Done before falls resume, so that blocks can drop into the members' cells as well. The
        // later Clear finds no group left to release.
        mMembers.Release();
        ResumeFalls();

        // The board plays on while the burst dies down.
        if (Scenelet.IsActiveInTree)
            Run(CoLinger());
        else
            ReCycledSelf();
    }

    private static bool Flare(Scenelet? container, ParticleSystem? particles)
    {
        container?.Active = true;
        particles?.Play();
        return particles != null;
    }

    private Sequence RiseToScreenCentre()
    {
        mRise = Sequence.Create();
        if (CachedParentItem is { } root)
        {
            var centre = new Vector3(0f, BoardFooter.CellWorldSize, Origin.mFrozenPosition.Z);
            // The scaling starts at 0.12 and lasts 0.2, overlapping the move, so the whole rise
            // takes 0.32 seconds. With no root the sequence stays empty.
            mRise.Insert(0f, root.TweenMove(centre, 0.2f).WithEase(Ease.InSine))
                .Insert(0.12f, root.TweenScale(2f, 0.2f).WithEase(Ease.InSine));
        }

        return mRise;
    }

    /// <summary>
    /// Marks a special item for the length of the hit, so that it goes off on itself alone. The
    /// item is fetched first because the hit may empty the cell, and the mark must come off that
    /// same object.
    /// </summary>
    private int Swallow(BlockSpace cell)
    {
        var special = cell.CurrentBlock as SpecialItem;
        special?.mSpecialItemCanOnlyExplodeSelf = special.IsSpecialItem();
        int score = HitForScore(cell);
        special?.mSpecialItemCanOnlyExplodeSelf = false;
        return score;
    }

    /// <summary>
    /// Runs as a coroutine of its own, so CoExplodeCells can end while the burst still shows. An
    /// inactive item skips it and is recycled at once.
    /// </summary>
    private IEnumerator CoLinger()
    {
        yield return CoroutineTool.waitForSeconds_0_8;
        ReCycledSelf();
    }
}
