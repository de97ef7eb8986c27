/*
 * Adds to LayeredItem's two layers a rule on who may hit: groups are refused while the glass is
 * whole. SnowGlobeController draws the glass, and this class tells it when to change.
 */
using Grelvo.Boards;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>A snow globe. Only a special item or booster cracks its glass; then anything removes the house.</summary>
public sealed class SnowGlobeItem : LayeredItem
{
    private SnowGlobeController? mSnowGlobeCtrl;

    protected override int LayerMaxCount => 2;

    public override BlockType AsBlockType() => BlockType.SnowGlobe;

    public override CollectGoal AsGoal() => CollectGoal.SnowGlobe;

    /// <summary>
    /// At count 2 each group is turned away; at 1 a group of any colour is accepted.
    /// </summary>
    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => mBlockLayerCount == 1;

    /// <summary>
    /// Makes a reused globe whole again after the crack of its last life.
    /// </summary>
    public void SetData() => mSnowGlobeCtrl?.ShowGlass(isWhole: true);

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mSnowGlobeCtrl?.Sort(sorting);
    }

    public override void PlayExplodeAudio() => BoardSound.GlobeBreak.Play(PlayMode.Single);

    public override void PlayOnExplodeStartedAnimation() => PlayHouseExplodeAnimation();

    /// <summary>
    /// Runs once, on the drop from 2 to 1; the last hit plays the house effect instead.
    /// </summary>
    protected override void TransformToLayer()
    {
        BoardSound.GlobeCrack.Play(PlayMode.Single);
        mSnowGlobeCtrl?.ShowGlass(isWhole: false);
        PlayGlassExplodeAnimation();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        mSnowGlobeCtrl = Scenelet.GetInChildren<SnowGlobeController>();
    }

    private void PlayGlassExplodeAnimation() => PlayEffect("Game/SnowGlassExplosionParticle", 3f);

    private void PlayHouseExplodeAnimation() => PlayEffect("Game/SnowHouseExplosionParticle", 3f);
}
