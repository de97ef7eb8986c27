/*
 * Gives the layered item its castle look, sounds and score. The base class counts the layers and
 * calls TransformToLayer once for each one lost, which swaps the stage through the castle
 * controller and plays the blasts. OnCreate must run first, since it finds the controller and the
 * blast animations that the other methods use.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>The sand castle, which crumbles by a stage at every hit and is gone after five.</summary>
public sealed class SandCastleItem : LayeredMultiCellItem
{
    /// <summary>With fewer layers left there is no tower for the second blast.</summary>
    private const int TallCastle = 4;

    private const int BlastOrder = 500;
    private const float BlastSpeed = 1.2f;
    private const float UnloadedBlastLength = 0.52f;
    private const float BurstLifetime = 3f;

    /// <summary>The middle of the castle, which carries its controller and the blasts.</summary>
    [Authored] public Scenelet PositionFixer = null!;

    private CastleItemController mCastleController = null!;
    private SpriteAnim? mCastleExplode0;
    private SpriteAnim? mCastleExplode1;
    private SpriteAnim? mCastleExplode2;

    protected override int FullLayerCount => CastleItemController.FullCastle;
    /// <summary>
    /// Going from six layers to one takes five single hits; stage 0 shows at two layers, so at one
    /// no stage is left.
    /// </summary>
    protected override int FinalLayerCount => 1;

    public override BlockType AsBlockType() => BlockType.SandCastleBlock;

    public override CollectGoal AsGoal() => CollectGoal.CarvingCastle;

    public override int GetScore() => 500;

    /// <summary>
    /// AfterPoolInit must have refilled the layers first, or a reused castle shows its old stage.
    /// </summary>
    public void SetData() => mCastleController.TransformState(mBlockLayerCount);

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        mCastleExplode0?.Clear();
        mCastleExplode1?.Clear();
        mCastleExplode2?.Clear();
    }

    public override void PlayExplodeAudio()
    {
        // A final hit that carries a reason, such as a double bomb, makes no break sound here.
        if (mExplodedByReason == ExplodeReason.None)
            BoardSound.CastleBreak.Play();
    }

    public override void PlayOnExplodeStartedAnimation() =>
        Glim_TrailParticlePlayer.PlayAt("Game/SandBoxExplodeParticle", PositionFixer.Transform.Position, BurstLifetime);

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mCastleController.Sort(sorting);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        mCastleController = PositionFixer.GetOrAdd<CastleItemController>();
        mCastleExplode0 = PositionFixer.Transform.Find<SpriteAnim>("Explode-0");
        mCastleExplode1 = PositionFixer.Transform.Find<SpriteAnim>("Explode-1");
        mCastleExplode2 = PositionFixer.Transform.Find<SpriteAnim>("Explode-2");
    }

    protected override void TransformToLayer()
    {
        BoardSound.CastleCrumble.Play();
        mCastleController.TransformState(mBlockLayerCount);
        Blast(mCastleExplode2);
        // The count is already lowered here: from 6, the hits to 5 and 4 play this blast, the one
        // to 3 does not.
        if (mBlockLayerCount >= TallCastle)
            Blast(mCastleExplode1);
        Blast(mCastleExplode0);
    }

    private void Blast(SpriteAnim? blast)
    {
        // A blast that the template lacks is null and is skipped.
        blast?.CahcedSpriteRenderer.SetSorting(GetSorting(), BlastOrder);
        blast?.PlayAndFade("explode-castle-blast", BlastSpeed, Color.White, UnloadedBlastLength);
    }
}
