/*
 * Gives the layered base class one picture per layer, along with the goal, sounds and effects, so
 * the number of pictures also sets the layer maximum.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A crate with two planks nailed across it.</summary>
public sealed class WoodStripItem : LayeredItem
{
    private static readonly string[] StatesLayer = ["Blocks-Item-wood-1", "Blocks-Item-wood-2", "Blocks-Item-wood-3"];

    protected override int LayerMaxCount => StatesLayer.Length;

    public override BlockType AsBlockType() => BlockType.WoodStrip;

    public override CollectGoal AsGoal() => CollectGoal.WoodStrip;

    public void SetData() => ShowLayer();

    public override void PlayExplodeAudio() => BoardSound.CrateBreak.Play();

    public override void PlayOnExplodeStartedAnimation() => PlayWoodStripExplodeAnimation();

    protected override void TransformToLayer()
    {
        BoardSound.CratePlank.Play();
        ShowLayer();
        mBlockController?.StartBlockShakeAnimation();
        PlayWoodPillarExplodeAnimation();
    }

    /// <summary>
    /// The count starts at one and the array at zero: 3 layers show "Blocks-Item-wood-3", 1 shows
    /// "Blocks-Item-wood-1". A count of 0 or above 3 throws, so it must be set before SetData runs.
    /// </summary>
    private void ShowLayer() => ShowSprite(ItemAtlas, StatesLayer[mBlockLayerCount - 1]);

    private void PlayWoodStripExplodeAnimation() => PlayEffect("Game/WoodStripExplosionParticle", 3f);

    private void PlayWoodPillarExplodeAnimation() => PlayEffect("Game/PS_PillarParticle", 2f);
}
