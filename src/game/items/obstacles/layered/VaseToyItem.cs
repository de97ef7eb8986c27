/*
 * Picks its sprite by the layers left, which LayeredItem counts down from 3. SetData needs that
 * count in place, so it must follow AfterPoolInit.
 */
using Grelvo.Boards;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>A vase that cracks twice before it shatters.</summary>
public sealed class VaseToyItem : LayeredItem
{
    private static readonly string[] StatesLayer = ["Blocks-Item-Vase-1", "Blocks-Item-Vase-2", "Blocks-Item-Vase-3"];

    /// <summary>
    /// One hit for each sprite, so a new state needs only a new entry.
    /// </summary>
    protected override int LayerMaxCount => StatesLayer.Length;

    public override BlockType AsBlockType() => BlockType.Vase;

    public override CollectGoal AsGoal() => CollectGoal.Vase;

    public void SetData() => ShowLayer();

    public override void PlayExplodeAudio() => BoardSound.VaseBreak.Play(PlayMode.Single);

    public override void PlayOnExplodeStartedAnimation() => PlayVasePillarExplodeAnimation();

    protected override void TransformToLayer()
    {
        (mBlockLayerCount == 1 ? BoardSound.VaseCrackAgain : BoardSound.VaseCrack).Play(PlayMode.Single);
        ShowLayer();
        mBlockController?.StartBlockShakeAnimation();
        PlayVasePillarExplodeAnimation();
    }

    /// <summary>
    /// Count 3 shows Vase-3, 2 shows Vase-2 and 1 shows Vase-1; a count of 0 would throw.
    /// </summary>
    private void ShowLayer() => ShowSprite(ItemAtlas, StatesLayer[mBlockLayerCount - 1]);

    private void PlayVasePillarExplodeAnimation() => PlayEffect("Game/VaseExplosionParticle", 3f);
}
