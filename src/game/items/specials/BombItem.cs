using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// The bomb: swells, and blows up the 3 by 3 square around it. Gravity goes on meanwhile, unless the bomb dropped in
/// during this move and something other than a tap set it off.
/// </summary>
public class BombItem : SpecialItem
{
    /// <summary>The pause between the swell and the blast.</summary>
    private const float ExplodeDelay = 0.1f;

    /// <summary>Plays while the bomb waits.</summary>
    [Authored] public Scenelet? Particle;

    /// <summary>Carries the <see cref="BombItemController"/>.</summary>
    [Authored] public Scenelet? BombAnimator;

    private readonly FallReservation mReserved = new();
    private BombItemController? mBombController;
    private SpriteRenderer? mBombShadow;

    public override BlockType AsBlockType() => BlockType.Bomb;

    public override int GetScore() => 350;

    public override bool CanBeCapturedByJelly() => true;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        ParentContainer?.Active = true;
    }

    /// <summary>Also opens the blasted square to falling blocks.</summary>
    public override void OnBeforeRemove()
    {
        mReserved.Release();
        base.OnBeforeRemove();
    }

    public override void StartAnimation()
    {
        mBombController?.PlayAnimation();
        Particle?.Active = true;
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mBombController?.Sort(sorting);
        mBombShadow?.SetSorting(sorting, 2);
    }

    public override void ArrangeToFrontDecor() => ArrangeAs(DefinedSorting.SpecialCombo);

    protected override void OnCreate()
    {
        mBombController = BombAnimator?.Get<BombItemController>();
        mBombShadow = CachedParentItem?.Find<SpriteRenderer>("PositionFixer/Shadow");
    }

    protected override IEnumerator CoExplodeCells()
    {
        // With refills going on, what drops into the square of a bomb on its fuse is blasted in turn, so a group that
        // drops bombs could let two columns set each other off for ever. A bomb that a refill brought in this move
        // and that another item or a booster sets off holds gravity, as every other acting special item does; that
        // ends the chain, and leaves every other bomb's fuse as it was.
        bool holdsFalls = mExplodedByReason != ExplodeReason.None && mFilledInMove == CurrentBoard?.mMovesPerformed;
        if (holdsFalls)
            PauseFalls();

        BoardSound.Bomb.Play();
        ArrangeToFrontDecor();
        yield return Swell(1.12f, Ease.OutExpo);
        yield return CoroutineTool.GetWaitForSeconds(ExplodeDelay);

        ParentContainer?.Active = false;
        PlayBombExplodeParticle();
        yield return CoroutineTool.waitForSeconds_0_2;

        Blast(radius: 1);
        yield return CoroutineTool.waitForSeconds_0_1;

        if (holdsFalls)
            ResumeFalls();
        ReCycledSelf();
    }

    /// <summary>Hits the square around the bomb at once, keeps falls out of it and raises the score.</summary>
    protected void Blast(int radius)
    {
        int score = GetScore();
        foreach (BlockSpace cell in GetNeigbours(radius))
        {
            mReserved.Add(cell);
            if (cell.CurrentBlock is { } item)
                score += BlastItem(item, cell);
        }

        CurrentBoard?.TriggerRaiseScore(score);
    }

    /// <summary>Unlike a rocket, a bomb earns nothing for an item that refuses the hit and removes itself.</summary>
    protected virtual int BlastItem(AbstractBlock item, BlockSpace cell)
    {
        if (ExplodeBySpecialItem(cell))
            return GetScoreForSpecialItem(item, cell);
        return item.ScoresPerHit() ? item.GetScore() : 0;
    }

    private IEnumerable<BlockSpace> GetNeigbours(int radius) => Origin.CurrentGrid.Around(Origin, radius);

    private void PlayBombExplodeParticle() =>
        Glim_TrailParticlePlayer.PlayAt("Game/BombCrashParticle", Origin.mFrozenPosition, 3f);
}
