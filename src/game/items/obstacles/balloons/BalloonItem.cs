using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The plain balloon, which a group of any colour pops.</summary>
public sealed class BalloonItem : BalloonBaseItem
{
    public override BlockType AsBlockType() => BlockType.Balloon;

    public override CollectGoal AsGoal() => CollectGoal.Balloon;

    public override int GetScore() => 20;

    public void SetData() => ShowSprite(CubeAtlas, "Blocks-Ball-1");

    public override void PlayExplodeAudio() => PlayUnlessBlasted(BoardSound.BalloonPop);
}
