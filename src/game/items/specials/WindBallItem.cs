/*
 * Runs the blast of a board item that clears the settled items of one colour. SetData fixes the
 * colour and block type first; CoExplodeCells then drives the rest as one coroutine: it halts
 * falling, gathers the matching cells, launches rays at them one by one, explodes the cells
 * together, and lastly adds the score and recycles the item. Subclasses change the outcome through
 * OnRayReached and CoWindBallExplodeCells, not the sequence itself. Targets, rays and the running
 * score are shared between these steps, and the item is pooled, so they must not leak into its
 * next use.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>The wind ball: sends a ray to every settled item of its colour, then explodes them all at once.</summary>
public class WindBallItem : SpecialItem
{
    /// <summary>
    /// Used both for the ray's flight and for the wait in CoFollowRay, so the check there falls at
    /// the moment of arrival.
    /// </summary>
    private const float RayFlightTime = 0.2f;

    /// <summary>The body, with its <see cref="WindmillController"/>.</summary>
    [Authored] public Scenelet? ParentAnimator;

    /// <summary>
    /// Holds cells, not items: the blast acts on whatever a cell contains by then.
    /// </summary>
    private readonly List<BlockSpace> mTargets = [];
    private readonly List<WindRayParticlePlayer> mRays = [];
    private WindmillController? mWindItemController;
    private BlockType mWindBlockType;
    private int mScoreGained;

    /// <summary>The colour whose items the wind ball takes.</summary>
    public MatchColorType mEffectedByType { get; private set; }

    public static WindRayParticlePlayer? CreateWindRayParticle(MatchColorType colour)
    {
        var ray = PrefabPoolExtensions.Spawn<WindRayParticlePlayer>(null, "Game/WindBallRayParticle", Vector3.Zero);
        ray?.SetColor(colour);
        return ray;
    }

    public override BlockType AsBlockType() => mWindBlockType;

    public override int GetScore() => 500;

    public override bool CanBeCapturedByJelly() => true;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        // A blast hides the body, so an item coming back from the pool has to show it again.
        ParentContainer?.Active = true;
        ParentAnimator?.Active = true;
    }

    /// <summary>Takes the colour of a wind ball's block type. Any other type leaves it without a disc.</summary>
    public void SetData(BlockType type)
    {
        // A type that is no wind ball is stored as DoubleWindBall with the disc renderer off, yet
        // its match colour is still taken.
        bool isWindBall = type.AsGeneratedSpecialItemType() == GeneratedSpecialItemType.Puzzle;
        mEffectedByType = type.AsMatchType();
        mWindBlockType = isWindBall ? type : BlockType.DoubleWindBall;
        CurrentSpriteRenderer.Enabled = isWindBall;
        SharedSpriteLibrary.FillWindballDiscBlock(CurrentSpriteRenderer, (int)mEffectedByType);
    }

    public override void OnBeforeRemove()
    {
        RemoveRays();
        // CollectTargets only appends, so cells left here would be blasted again in the item's
        // next life.
        mTargets.Clear();
        base.OnBeforeRemove();
    }

    public override void StartAnimation()
    {
        if (ParentAnimator is { Active: true })
            mWindItemController?.PlayIdleAnimation();
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);

        // The sorting given, not the disc's: a combination hint lifts the disc alone.
        mWindItemController?.Sort(sorting);
    }

    public override void ArrangeToFrontDecor() => ArrangeAs(DefinedSorting.SpecialCombo);

    protected override void OnCreate() => mWindItemController = ParentAnimator?.Get<WindmillController>();

    protected override void OnExplodeSelf() =>
        Glim_TrailParticlePlayer.PlayAt(ComboCreationParticle, Transform.Position, 4f);

    protected sealed override IEnumerator CoExplodeCells()
    {
        mScoreGained = GetScore();
        ArrangeToFrontDecor();
        BoardSound.WindBall.Play();
        mWindItemController?.PlayActiveAnimation();
        yield return Swell(1.6f, Ease.InSine);

        // The pause and the raised count hold until PlayOnWindBallForDie undoes them, so an exit
        // added in between must release both.
        PauseFalls();
        FallDownManager.IncreaseMechanicAnimation();
        CollectTargets();
        yield return CoroutineTool.waitForSeconds_0_12;

        // Launches are staggered: ten targets take about 0.5 seconds before the closing wait
        // begins.
        foreach (BlockSpace cell in mTargets)
        {
            MoveRay(cell, CreateWindRayParticle(mEffectedByType));
            yield return CoroutineTool.waitForSeconds_0_05;
        }

        // Longer than any ray's flight, so every ray has arrived or missed by the end of it.
        yield return CoroutineTool.waitForSeconds_0_8;

        RemoveRays();
        ParentAnimator?.Active = false;
        // Stepped by hand, so waits yielded by an override pass through this coroutine. The
        // version here yields nothing, so its cells explode within a single step.
        for (IEnumerator steps = CoWindBallExplodeCells(mTargets); steps.MoveNext();)
            yield return steps.Current;
        yield return CoroutineTool.waitForSeconds_0_42;

        PlayOnWindBallForDie();
    }

    /// <summary>Called when a ray arrives at an item that is still there.</summary>
    protected virtual void OnRayReached(BlockSpace cell, AbstractBlock item)
    {
    }

    protected virtual IEnumerator CoWindBallExplodeCells(List<BlockSpace> cells)
    {
        foreach (BlockSpace cell in cells)
        {
            // Read before the explosion, which may empty the cell, because the score is still
            // worked out from this item.
            AbstractBlock? item = cell.CurrentBlock;
            bool isExploded = ExplodeBySpecialItem(cell);
            if (item == null)
                continue;

            // A destroyed item earns its special score; one that survives earns its plain score
            // only if the block now in the cell scores per hit.
            if (isExploded)
                mScoreGained += GetScoreForSpecialItem(item, cell);
            else if (cell.CurrentBlock?.ScoresPerHit() == true)
                mScoreGained += item.GetScore();
        }

        yield break;
    }

    private void CollectTargets()
    {
        foreach (BlockSpace cell in Origin.CurrentGrid.WalkOnExistings())
        {
            if (cell.CurrentBlock is { mIsFalling: false, mIsFilledNewly: false } item
                && item.GetMatchType() == mEffectedByType
                && item.CanBeEffectedByWindBall())
            {
                item.mExplodedByReason = AsBlockType().AsExplodeReasonComboSpecial();
                mTargets.Add(cell);
            }
        }
    }

    private void MoveRay(BlockSpace cell, WindRayParticlePlayer? ray)
    {
        if (ray != null)
        {
            mRays.Add(ray);
            ray.Transform.Position = Origin.mFrozenPosition;
            ray.Play();
        }

        // With the cell already empty the ray stays at the start point until RemoveRays takes it.
        if (cell.CurrentBlock is not { } item)
            return;

        ray?.PlayRayReachedAnimation(item.Transform.Position, RayFlightTime);
        // Runs even without a ray, so OnRayReached does not depend on the spawn succeeding.
        Run(CoFollowRay(cell, item, ray));
    }

    private IEnumerator CoFollowRay(BlockSpace cell, AbstractBlock item, WindRayParticlePlayer? ray)
    {
        // Life is noted at launch; a different value on arrival means the item was hit meanwhile,
        // and the ray counts as missed.
        int life = item.Life;
        yield return CoroutineTool.GetWaitForSeconds(RayFlightTime);

        if (item.IsDestroyed || item.mIsReCycled || item.Life != life)
            ray?.HardStop();
        else if (cell.CurrentBlock is { } target)
            OnRayReached(cell, target);
    }

    private void RemoveRays()
    {
        foreach (WindRayParticlePlayer ray in mRays)
            ray.DeadToInstantly();
        // Emptying the list lets the blast and OnBeforeRemove both call this without ending a ray
        // twice.
        mRays.Clear();
    }

    private void PlayOnWindBallForDie()
    {
        FallDownManager.DecreaseMechanicAnimation();
        ResumeFalls();
        CurrentBoard?.TriggerRaiseScore(mScoreGained);
        ReCycledSelf();
    }
}
