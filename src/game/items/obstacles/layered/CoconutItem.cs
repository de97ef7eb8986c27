/*
 * Supplies the sprites, sounds and clips for the two layers that LayeredItem counts. The first hit
 * goes through TransformToLayer and leaves the coconut on the board; the second lets TryExplode
 * succeed and plays the juice.
 */
using Grelvo.Assets;
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A coconut: cracked open by one hit, spilt by the next.</summary>
public sealed class CoconutItem : LayeredItem
{
    private const int CrackPoolId = 34001;
    private const int JuicePoolId = 35001;

    /// <summary>Plays the crack.</summary>
    [Authored] public SpriteAnim? ExplodeAnimator;

    protected override int LayerMaxCount => 2;

    public override BlockType AsBlockType() => BlockType.Coconut;

    public override CollectGoal AsGoal() => CollectGoal.Coconut;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        ExplodeAnimator?.Init(CrackPoolId);
        // Keeps a reused coconut from showing the crack of its last life.
        ExplodeAnimator?.Clear();
    }

    public void SetData() => ShowSprite(CubeAtlas, "Blocks-coconut-1");

    public override void PlayExplodeAudio() => BoardSound.CoconutBreak.Play();

    public override void PlayOnExplodeStartedAnimation() => PlayCoconutExplodeAnimation();

    /// <summary>
    /// Runs once in a life, on the drop from 2 to 1, so the cracked sprite can be fixed.
    /// </summary>
    protected override void TransformToLayer()
    {
        BoardSound.CoconutCrack.Play();
        ShowSprite(CubeAtlas, "Blocks-coconut-0");
        PlayClipInFront(ExplodeAnimator, "explode-coconut-ani-1", Color.White);
    }

    /// <summary>
    /// The juice plays inside the spawned effect, not on the coconut, which is leaving the board.
    /// </summary>
    private void PlayCoconutExplodeAnimation() => PlayClipIn(
        PlayEffect("Game/CoconutExplosionParticle", 3f), "JuicesAnimator", JuicePoolId, "explode-coconut-ani-2", 2);
}
