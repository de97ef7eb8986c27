/*
 * Shows one doll at a time, chosen from the sDolls table by the count that LayeredItem keeps. Each
 * hit but the last opens a doll by showing the next one in, together with the burst of the doll
 * just lost.
 */
using Grelvo.Boards;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>Three nested dolls; each hit opens the outermost.</summary>
public sealed class JapanDollsToyItem : LayeredItem
{
    private const float BurstLifetime = 2f;

    /// <summary>From the innermost doll outwards.</summary>
    private static readonly (string Sprite, float Scale, float OffsetY, string Burst)[] sDolls =
    [
        ("Blocks-Item-ball-r-1", 0.72f, 2, "Game/JapanDollsExplosionParticleYellow"),
        ("Blocks-Item-ball-r-2", 0.82f, 0, "Game/JapanDollsExplosionParticleBlue"),
        ("Blocks-Item-ball-r-3", 0.90f, -2, "Game/JapanDollsExplosionParticleGreen"),
    ];

    private Transform? mPositionFixer;

    /// <summary>
    /// Taken from the table, so the number of hits follows the number of rows.
    /// </summary>
    protected override int LayerMaxCount => sDolls.Length;

    public override BlockType AsBlockType() => BlockType.JapanDollsToy;

    public override CollectGoal AsGoal() => CollectGoal.JapanDollsToy;

    public override int GetScore() => 100;

    public override bool CanFall() => true;

    public void SetData()
    {
        ShowOutermostDoll();
        mBlockController?.StartPuppetToyAnimation();
    }

    public override void PlayExplodeAudio() => BoardSound.LastDoll.Play(PlayMode.Single);

    /// <summary>
    /// The last hit leaves the count at 1, so the innermost doll's index is given outright.
    /// </summary>
    public override void PlayOnExplodeStartedAnimation() => PlayJapanDollsExplodeAnimation(0);

    protected override void TransformToLayer()
    {
        BoardSound.DollOpen.Play(PlayMode.Single);
        ShowOutermostDoll();
        // The lowered count is the index of the doll just opened: on a drop from 3 to 2, row 2
        // gives the burst while row 1 gives the new sprite.
        PlayJapanDollsExplodeAnimation(mBlockLayerCount);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        mPositionFixer = CachedParentItem?.Find("ToyFixer/PositionFixer");
    }

    /// <summary>
    /// Needs a count from 1 to 3, as 0 would index before the table; SetData therefore has to
    /// follow AfterPoolInit.
    /// </summary>
    private void ShowOutermostDoll()
    {
        (string sprite, float scale, float offsetY, _) = sDolls[mBlockLayerCount - 1];
        ShowSprite(ItemAtlas, sprite);
        mPositionFixer?.LocalPosition = new Vector3(0, offsetY, 0);
        mPositionFixer?.LocalScale = new Vector3(scale);
    }

    private void PlayJapanDollsExplodeAnimation(int layersLeft) => PlayEffect(sDolls[layersLeft].Burst, BurstLifetime);
}
