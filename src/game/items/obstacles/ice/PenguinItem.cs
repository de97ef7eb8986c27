using Grelvo.Boards;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>Super ice: special items pass over it, and the ice that it spreads adds nothing to the ice goal.</summary>
public sealed class PenguinItem : SpreadingItem
{
    public override BlockType AsBlockType() => BlockType.SuperIce;

    public override CollectGoal AsGoal() => CollectGoal.SuperIce;

    public override int GetScore() => 500;

    public override bool CanBeExplodedBySpecialItem() => false;

    public void SetData() => ShowSprite(ItemAtlas, "Blocks-Item-SuperIce");

    public override void PlayExplodeAudio() => PlayUnlessBlasted(BoardSound.PenguinGone, PlayMode.Single);

    public override void PlayOnExplodeStartedAnimation() => PlayPenguinExplodeAnimation();

    protected override void OnSpreadRequested() => BoardSound.PenguinBlow.Play(PlayMode.Single);

    private void PlayPenguinExplodeAnimation() => PlayEffect("Game/PenguinExplosionParticle", 3f);
}
