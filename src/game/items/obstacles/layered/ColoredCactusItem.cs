/*
 * Takes its type, colour and layer count from SetData and passes them to CactusItemController,
 * which draws them. LayeredItem counts the hits; this class adds the colour test for neighbouring
 * groups. SetData must follow AfterPoolInit, which would otherwise put the count back to 1.
 */
using Grelvo.Boards;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>A cactus with a flower for each layer. Of the groups beside it, only those of its colour hit it.</summary>
public sealed class ColoredCactusItem : LayeredItem
{
    private BlockType mColoredCactusType;
    private MatchColorType mColoredMatchType = MatchColorType.None;
    private CactusItemController? mCactusController;

    /// <summary>The level may give it a second one.</summary>
    protected override int LayerMaxCount => 1;

    public override BlockType AsBlockType() => mColoredCactusType;

    /// <summary>
    /// The colour's number is the offset from YellowCactus, so the cactus goals must stay in the
    /// order of MatchColorType. The range test gives None for a type that is not a cactus.
    /// </summary>
    public override CollectGoal AsGoal() =>
        mColoredCactusType is >= BlockType.YellowCactus and <= BlockType.OrangeCactus
            ? CollectGoal.YellowCactus + (byte)mColoredMatchType
            : CollectGoal.None;

    public override int GetScore() => 100;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => color == mColoredMatchType;

    public void SetData(BlockType type, int layerCount)
    {
        mBlockLayerCount = layerCount;
        mColoredCactusType = type;
        mColoredMatchType = type.AsMatchType();
        mCactusController?.TransformState(layerCount);
        mCactusController?.SetColors(mColoredMatchType.AsColoredSprite());
    }

    public override void ArrangeSortingOrders(Sorting sorting) => mCactusController?.Sort(sorting);

    public override void PlayExplodeAudio() => PlayUnlessBlasted(BoardSound.CactusPop);

    public override void PlayOnExplodeStartedAnimation() => PlayCactusExplodeAnimation();

    protected override void TransformToLayer()
    {
        BoardSound.CactusFlower.Play(PlayMode.Single);
        // The count is already lowered here, so a cactus that had two flowers is redrawn with one.
        mCactusController?.TransformState(mBlockLayerCount);
        mBlockController?.StartBlockShakeAnimation();
    }

    protected override void OnCreate()
    {
        // The base finds mBlockController, without which the cactus would not shake when hit.
        base.OnCreate();
        mCactusController = Scenelet.GetInChildren<CactusItemController>();
    }

    private void PlayCactusExplodeAnimation() => PlayEffect("Game/CactusExplosionParticle", 3f);
}
