/*
 * Runs one combined explosion as a coroutine that lasts until its rockets have finished.
 * CoExplodeCells reserves three columns against falls, pauses gravity and plays the blur, then
 * LaunchRocket creates rockets that do the hitting. Each rocket's end callback adds its points and
 * ice flag to this item and raises the completed count, which the coroutine polls against the
 * launched count. Only then is the total score raised, falls resumed and the item recycled.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>A rocket and a bomb combined: launches rockets over the three rows and three columns through it.</summary>
public sealed class RocketAndBombItem : SpecialItem, IComboSpecialItem
{
    private const float BlurTime = 0.38f;

    [Authored] public SpriteRenderer? BombBurredRenderer;

    /// <summary>Carries the animator with the state "Blurred".</summary>
    [Authored] public Scenelet? BurredAnimator;

    private readonly ComboMembers mMembers = new();
    private readonly FallReservation mReserved = new();
    private Animator? mBombBurredAnimator;
    private int mScoreGained;
    private int mExtraRotorLaunched;
    private int mExtraRotorCompleted;

    public override BlockType AsBlockType() => BlockType.RocketAndBomb;

    public override int GetScore() => 200 + mMembers.mComboMergeScores;

    public void SetComboGroup(MatchGroup group) => mMembers.SetComboGroup(group);

    public void AddScore(int score) => mMembers.AddScore(score);

    /// <summary>The combination is not seen until it explodes.</summary>
    public override void StartAnimation() => ParentContainer?.Active = false;

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        // The coroutine does not release the columns itself, so they open to falls here. Release
        // empties its list, so a repeated call does nothing.
        mReserved.Release();
        mMembers.Clear();
        ParentContainer?.Active = false;
    }

    /// <summary>Always in front of everything on the board.</summary>
    public override void ArrangeSortingOrders(Sorting sorting)
    {
        Sorting front = DefinedSorting.WindBallExplode.GetSorting();
        base.ArrangeSortingOrders(front);
        BombBurredRenderer?.SetSorting(front);
    }

    protected override void OnCreate() => mBombBurredAnimator = BurredAnimator?.Get<Animator>();

    protected override void OnExplodeSelf() =>
        Glim_TrailParticlePlayer.PlayAt(ComboCreationParticle, Origin.mFrozenPosition, 3f);

    protected override IEnumerator CoExplodeCells()
    {
        BlockSpace origin = Origin;
        BlockSpaceGrid grid = origin.CurrentGrid;
        mScoreGained = GetScore();
        // Near an edge the missing columns add nothing: with X = 0, column -1 yields only null
        // cells, which Add skips.
        for (int x = origin.X - 1; x <= origin.X + 1; x++)
            mReserved.AddColumn(grid, x);
        PauseFalls();
        BoardSound.RocketAndBomb.Play();
        yield return CoBlur();

        Glim_TrailParticlePlayer.PlayAt("Game/RocketAndBombExplodeParticle", Transform.Position, 2f);
        ParentContainer?.Active = false;
        mExtraRotorLaunched = mExtraRotorCompleted = 0;
        // Away from the edges this makes six rockets, two of them starting at the origin; in a
        // corner only four, as LaunchRocket skips null cells.
        for (int x = origin.X - 1; x <= origin.X + 1; x++)
            LaunchRocket(grid.GetBlockSpace(x, origin.Y), horizontal: false);
        for (int y = origin.Y - 1; y <= origin.Y + 1; y++)
            LaunchRocket(grid.GetBlockSpace(origin.X, y), horizontal: true);

        while (mExtraRotorCompleted < mExtraRotorLaunched)
            yield return null;

        if (mExtraRotorLaunched > 0)
            CurrentBoard?.TriggerRaiseScore(mScoreGained);
        ResumeFalls();
        ReCycledSelf();
    }

    /// <summary>
    /// Takes 0.12 + 0.2 + 0.38 = 0.7 s, or 0.32 s without an animator.
    /// </summary>
    private IEnumerator CoBlur()
    {
        yield return CoroutineTool.waitForSeconds_0_12;

        ParentContainer?.Active = true;
        CachedParentItem?.TweenScale(2f, 0.2f).WithEase(Ease.InSine);
        yield return CoroutineTool.waitForSeconds_0_2;

        if (mBombBurredAnimator == null)
            yield break;

        mBombBurredAnimator.Play("Blurred");
        yield return CoroutineTool.GetWaitForSeconds(BlurTime);
    }

    private void LaunchRocket(BlockSpace? cell, bool horizontal)
    {
        if (cell == null || mCurrentLevel is not { } level)
            return;
        if (CurrentBoardUi?.CreateRotorRocket(horizontal, cell.mFrozenPosition) is not { } rocket)
            return;

        rocket.OnBlockUiCreated(level);
        // Must come before the flight starts, because Launch reads Origin from this cell. The
        // rocket does not enter the cell, so RotateOccured leaves its direction alone.
        rocket.SetOverlayBlockSpace(cell);
        mExtraRotorLaunched++;
        int life = Life;
        new TaskCoroutine(rocket.CoExtraPlayRotorRocketAnimation()).OnFinishedEvents += (_, _) =>
        {
            // If this item has begun another life, a late rocket must not change its score or
            // counts, but the rocket is still recycled below.
            if (Life == life)
            {
                // Holds only what the flight's hits earned, since the rocket's own 200 is added in
                // its CoExplodeCells, which does not run here.
                mScoreGained += rocket.GetScoreByComboSpecial();
                mIceSpreadToExploded |= rocket.mIceSpreadToExploded;
                mExtraRotorCompleted++;
            }

            rocket.ReCycledSelf();
        };
    }
}
