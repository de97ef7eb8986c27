using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Scene;
using static Grelvo.Items.MatchColorType;

namespace Grelvo.Items;

/// <summary>
/// A basket of five eggs. Every hit paints one, and each colour serves only once: a group paints in its own, a special
/// item or booster in one that is left.
/// </summary>
public sealed class EasterEggItem : LayeredMultiCellItem
{
    private const int EggMaxLayer = 6;
    private const float PaintTime = 0.4f;
    private const float FinalSmokeTime = 0.8f;
    private const float EffectLifetime = 3f;

    /// <summary>Orange is kept for groups.</summary>
    private static readonly MatchColorType[] sSpecialItemColors = [Yellow, Red, Blue, Green, Purple];

    private readonly HashSet<MatchColorType> mExplodedInColorsDic = [];
    private Transform mPositionFixer = null!;
    private EasterEggController mEggController = null!;
    private SpriteAnim? mColorGlow;
    private SpriteAnim? mColorSmoke;

    /// <summary>The colour of the group that has announced its hit.</summary>
    private MatchColorType mExplodedByColorItem;

    protected override int FullLayerCount => EggMaxLayer;
    protected override int FinalLayerCount => 1;

    public override BlockType AsBlockType() => BlockType.EasterEgg;

    public override CollectGoal AsGoal() => CollectGoal.EasterEgg;

    public override int GetScore() => 500;

    /// <summary>Asking uses the colour up.</summary>
    /// <summary>Whether an egg has been painted in that colour, which then paints no other.</summary>
    public bool HasEggOf(MatchColorType color) => mExplodedInColorsDic.Contains(color);

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color)
    {
        bool isNew = base.CanExplodeDueToExplodeInNeigbour(color) && mExplodedInColorsDic.Add(color);
        mExplodedByColorItem = isNew ? color : None;
        return isNew;
    }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mExplodedInColorsDic.Clear();
        mExplodedByColorItem = None;
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        for (int egg = 0; egg < EasterEggController.EggCount; egg++)
            mEggController.SetColorsFill(egg, Color.White);
        mColorGlow?.Clear();
        mColorSmoke?.Clear();
    }

    public override void PlayExplodeAudio()
    {
        if (mExplodedByReason == ExplodeReason.None)
            BoardSound.EggsDone.Play();
    }

    public override void PlayOnExplodeStartedAnimation()
    {
        var burst = Glim_TrailParticlePlayer.PlayAt(
            "Game/EasterEggExplosionParticle", mPositionFixer.Position, EffectLifetime);
        if (burst?.Transform.Find<SpriteAnim>("ColorSmoke") is not { } smoke)
            return;

        smoke.Transform.LocalScale = new Vector3(BoardFooter.PixSpriteScale * 2f * BoardFooter.Pix2InvScrHeight);
        smoke.PlayFor("explode-colorfill-smoke", 1f, FinalSmokeTime);
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mEggController.Sort(sorting);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        mPositionFixer = CachedParentItem?.Find("PositionFixer") ?? Transform;
        mEggController = mPositionFixer.Scenelet.GetOrAdd<EasterEggController>();
        mColorGlow = mPositionFixer.Find<SpriteAnim>("ColorGlow");
        mColorSmoke = mPositionFixer.Find<SpriteAnim>("ColorSmoke");
    }

    protected override void TransformToLayer()
    {
        CheckInExplodeByColorItem();
        BoardSound.EggPainted.Play();
        int egg = mBlockLayerCount - 1;
        mEggController.SetEggShake(egg, mExplodedByColorItem);

        Vector3 position = mEggController.GetPosition(egg);
        mColorGlow?.Transform.Position = position;
        mColorGlow?.PlayFor("explode-colorfill-glow", 2f, PaintTime);
        mColorSmoke?.Transform.Position = position;
        mColorSmoke?.PlayFor("explode-colorfill-smoke-hl", 1f, PaintTime);
        Glim_TrailParticlePlayer.PlayAt("Game/EggColoringExplosionParticle", position, EffectLifetime);
    }

    /// <summary>Picks the colour of a special item's or booster's hit.</summary>
    private void CheckInExplodeByColorItem()
    {
        if (mExplodedByReason == ExplodeReason.None)
            return;

        // A group uses its colour up even when a jail takes its hit, so there may be none left.
        MatchColorType[] unused = Array.FindAll(sSpecialItemColors, color => !mExplodedInColorsDic.Contains(color));
        MatchColorType[] choice = unused.Length > 0 ? unused : sSpecialItemColors;
        mExplodedByColorItem = choice[GameAppLogic.Random(0, choice.Length)];
        mExplodedInColorsDic.Add(mExplodedByColorItem);
    }
}
