/*
 * Bobs from the time it leaves the pool until its first hit, which swaps the sprite, swings the
 * bottle and schedules the bobbing to resume after 4 seconds. LayeredItem counts the two hits. The
 * letter has its own renderer, sorted apart from the bottle.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>A bobbing bottle. The second hit breaks it, and its letter flies to the goal.</summary>
public sealed class DriftBottleItem : LayeredItem
{
    private const int LetterOrder = -2;
    private const float RestAfterCrash = 4f;

    [Authored] public SpriteRenderer? LetterSpriteRenderer;

    private TaskCoroutine? mBobAgain;

    protected override int LayerMaxCount => 2;

    public override BlockType AsBlockType() => BlockType.DriftBottle;

    public override CollectGoal AsGoal() => CollectGoal.DriftBottle;

    public override bool CanFall() => true;

    public override bool CanBeCollectedWithAnimation() => true;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mBlockController?.StartBottleToyAnimation();
    }

    public void SetData()
    {
        ShowSprite(ItemAtlas, "Blocks-Item-bottle-3");
        LetterSpriteRenderer?.Sprite = AssetPoolSprite.GetSprite(ItemAtlas, "Blocks-Item-bottle-1");
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        // A restart still pending would set the bottle bobbing after its removal.
        mBobAgain?.Stop();
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        // The negative order puts the letter behind the glass.
        LetterSpriteRenderer?.SetSorting(sorting, LetterOrder);
    }

    public override void PlayExplodeAudio() => BoardSound.BottleBreak.Play(PlayMode.Single);

    public override void PlayOnExplodeStartedAnimation() => PlayDriftBottleExplodeAnimation();

    protected override void TransformToLayer()
    {
        mBlockController?.StartCrashSwingAnimation();
        // With two layers this runs once in a life, so no earlier restart can be pending when the
        // field is overwritten.
        mBobAgain = new TaskCoroutine(CoPlayBottleToyAfterCrash(), RestAfterCrash);
        BoardSound.BottleCrack.Play(PlayMode.Single);
        ShowSprite(ItemAtlas, "Blocks-Item-bottle-2");
    }

    private IEnumerator CoPlayBottleToyAfterCrash()
    {
        // Checked again because this runs seconds after the hit, when the controller may be gone.
        mBlockController.OrNull()?.StartBottleToyAnimation();
        yield break;
    }

    private void PlayDriftBottleExplodeAnimation() => PlayEffect("Game/DriftBottleExplosionParticle", 2f);
}
