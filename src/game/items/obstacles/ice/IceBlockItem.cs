/*
 * Ice can enter the board through another item's spread, in two steps: EnterHidden puts it in its
 * cell with its container inactive, and Reveal shows it with its creation effect. Between the two,
 * mSpreadedBy points to the spreading item, so that removing the ice early also ends that spread.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>Ice. Every cell that it spreads to adds one to the ice goal.</summary>
public sealed class IceBlockItem : SpreadingItem
{
    private const int BlastPoolId = 48012;
    private const float ClipSpeed = 1.2f;
    private const float UnloadedCreationLength = 0.52f;
    private const float CreationLifetime = 1f;

    /// <summary>The item whose spread is still creating this one.</summary>
    private IDyeingProperty? mSpreadedBy;

    public override BlockType AsBlockType() => BlockType.Ice;

    public override CollectGoal AsGoal() => CollectGoal.Ice;

    public override int GetScore() => 20;

    public void SetData() => ShowSprite(ItemAtlas, "Blocks-Item-Ice-1");

    public override void OnBeforeRemove()
    {
        // Must come before the loop, because ending the spread can call Reveal, which spawns a
        // creation effect that the loop then has to clear. The loop relies on DeadToInstantly
        // taking the effect out of the children, or it would not end.
        mSpreadedBy?.AnimationEnded();

        // An effect that went to the pool as a child of the ice would play again in its next life.
        while (Scenelet.GetInChildren<EffectPlayer>() is { } creation)
            creation.DeadToInstantly();
        base.OnBeforeRemove();
    }

    public override void PlayExplodeAudio() => PlayUnlessBlasted(BoardSound.IceBreak);

    public override void PlayOnExplodeStartedAnimation() => PlayIceCubeExplodeAnimation();

    internal void EnterHidden(BlockSpace cell, Level level, IDyeingProperty source)
    {
        Transform.LocalPosition = cell.mFrozenLocalPosition;
        CurrentBlockSpace = cell;
        ParentContainer?.Active = false;
        // Adds the ice to the board's list while it is still hidden.
        OnBlockUiCreated(level);
        mSpreadedBy = source;
    }

    internal void Reveal()
    {
        // A link kept after the reveal would let this ice's removal cut short a later spread by
        // the same item.
        mSpreadedBy = null;
        PlayIceCreationAnimation();
        ParentContainer?.Active = true;
    }

    /// <summary>
    /// Runs on the ice that did the spreading, and only if the new ice lived to be revealed.
    /// </summary>
    protected override void OnSpreadEnded() => CurrentBoard?.RaiseGoalTarget(CollectGoal.Ice);

    private void PlayIceCreationAnimation()
    {
        BoardSound.IceForm.Play();
        Scenelet? effect = PrefabPoolExtensions.SpawnScenelet(Transform, "Game/IceCreationParticle");
        effect?.Get<SpriteAnim>()
            ?.PlayAndFade("explode-icecube-creation", ClipSpeed, Color.White, UnloadedCreationLength);
        effect?.Get<Glim_TrailParticlePlayer>()?.DeadToGreenRecycle(CreationLifetime);
    }

    private void PlayIceCubeExplodeAnimation() => PlayClipIn(
        PlayEffect("Game/IceCubeExplosionParticle", 3f), "BlastAnimator", BlastPoolId, "explode-icecube-blast",
        ClipSpeed);
}
