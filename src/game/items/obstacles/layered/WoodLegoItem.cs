/*
 * Answers the questions that the board asks of an obstacle and keeps no state or layer count of
 * its own, so the first hit that ObstacleItem accepts removes the block.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A wooden block that goes with one hit.</summary>
public sealed class WoodLegoItem : ObstacleItem
{
    public override BlockType AsBlockType() => BlockType.LegoBlock;

    public override CollectGoal AsGoal() => CollectGoal.WoodLego;

    public override bool CanBeTapped() => true;

    public override bool CanBeEffectedByWindBall() => true;

    public void SetData() => ShowSprite(CubeAtlas, "Blocks-Item-Lego-0");

    public override void PlayExplodeAudio() => PlayUnlessBlasted(BoardSound.WoodBlockBreak);

    public override void PlayOnExplodeStartedAnimation() => PlayWoodLegoExplodeAnimation();

    private void PlayWoodLegoExplodeAnimation() => PlayEffect("Game/WoodExplodeParticle", 3f);
}
