using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>
/// The mimic turns into a cube of the colour of the first group beside it; any other hit destroys it. It refuses every
/// hit, and counts its goal and leaves the board by itself.
/// </summary>
public sealed class DyeingMimicItem : ObstacleItem
{
    private const float DyeingTime = 0.5f;

    /// <summary>Holds the "ExplodeAnimator", which blinks and shines.</summary>
    [Authored] public Scenelet? PositionFixer;

    private MatchColorType mLastestMatchType = MatchColorType.None;
    private MimicToyController? mExplodeCtrl;
    private TaskCoroutine? mDyeingTask;
    private bool mIsDyeingBlocker;

    private bool IsDyed => mLastestMatchType != MatchColorType.None;

    public override BlockType AsBlockType() => BlockType.MimicToy;

    public override CollectGoal AsGoal() => CollectGoal.Mimic;

    public override int GetScore() => 20;

    public override bool CanFall() => !mIsDyeingBlocker;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color)
    {
        if (IsDyed || mCurrentCell?.HasJail() == true)
            return false;
        mLastestMatchType = color;
        return true;
    }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mIsDyeingBlocker = false;
        mLastestMatchType = MatchColorType.None;
        CurrentSpriteRenderer.Color = Color.White;
    }

    public void SetData()
    {
        ShowSprite(CubeAtlas, "Blocks-Item-Mimic-cube");
        mExplodeCtrl?.mAnimationName = "explode-mimic-blast";
        mExplodeCtrl?.mPlayWithRandom = true;
        mExplodeCtrl?.Play();
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mExplodeCtrl?.Sort(sorting);
    }

    public override bool TryExplode()
    {
        if (!base.TryExplode())
            return false;

        StartExplode();
        CurrentBoard?.CollectIfNeeded(CollectGoal.Mimic);
        mExplodedByReason = ExplodeReason.None;
        return false;
    }

    public override void StartExplode()
    {
        if (!IsDyed)
        {
            base.StartExplode();
            return;
        }

        // A fall that is cut short ends at the next cell on its way, which need not be the mimic's own. The
        // bounce that follows would hold it there.
        StopFallAnimation();
        Scenelet.Get<BounceOnFall>()?.Stop();
        if (mCurrentCell != null)
            Transform.LocalPosition = mCurrentCell.mFrozenLocalPosition;

        PlayExplodeAudio();
        mIsDyeingBlocker = true;
        mDyeingTask?.Stop();
        mDyeingTask = new TaskCoroutine(CoTransformDyeingMimic());
    }

    public override void ReCycledSelf()
    {
        mDyeingTask?.Stop();
        mDyeingTask = null;
        ReCycledSelfAfterDyeing();
    }

    public override void PlayExplodeAudio() => PlayUnlessBlasted(BoardSound.MimicHit);

    public override void PlayOnExplodeStartedAnimation() => PlayEffect("Game/MimicExplosionParticle", 3f);

    protected override void OnCreate()
    {
        if (PositionFixer?.Transform.Find("ExplodeAnimator") is { } overlay)
            mExplodeCtrl = MimicToyController.Do(overlay.Scenelet);
    }

    private IEnumerator CoTransformDyeingMimic()
    {
        mExplodeCtrl?.Shine();
        CurrentSpriteRenderer.TweenColor(mLastestMatchType.AsColoredSprite(), DyeingTime);
        yield return CoroutineTool.GetWaitForSeconds(DyeingTime);

        TransformToLayer();
        ReCycledSelfAfterDyeing();
    }

    /// <summary>Leaves the cell to the cube, if one has taken it.</summary>
    private void ReCycledSelfAfterDyeing()
    {
        mExplodeCtrl?.Stop();
        Tween.KillAll(CurrentSpriteRenderer);
        CurrentBlockSpace = null;
        base.ReCycledSelf();
    }

    /// <summary>Puts the cube in the mimic's place. A goal for cubes of its colour grows by one.</summary>
    private void TransformToLayer()
    {
        if (mCurrentLevel is not { } level || mCurrentCell is not { } cell)
            return;

        var description = new BlockDescription(mLastestMatchType.AsSolidColor());
        if (level.CurrentLevelManager?.mCurrentBoardUi.OrNull()?.CreateBlockUiInternal(description) is not { } cube)
            return;

        cube.CurrentBlockSpace = cell;
        cube.OnBlockUiCreated(level);
        cube.Transform.LocalPosition = cell.mFrozenLocalPosition;
        level.CurrentBoard.RaiseGoalTarget(cube.AsGoal());
    }
}
