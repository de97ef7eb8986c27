/*
 * Tracks a colour for each of three sides and a count of layers, which a new life starts at 3. A
 * group's hit takes two steps: CanExplodeDueToExplodeInNeigbour compares the group's colour with
 * the side that it came from and remembers a match, then TakeHit lowers the count and
 * TransformToLayer blanks that side. The colours come from the cell in OnBlockUiCreated, so no
 * group fits before that has run. MagnetToyController holds the renderers and the shake timer, and
 * calls back here for each shake.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Items;

/// <summary>
/// A magnet with three coloured sides. A group peels the side that it lies on if it has that side's colour, a special
/// item or booster peels any side, and the third hit removes the magnet.
/// </summary>
public sealed class Magnet1x1Item : HitCappedItem
{
    private const int PeelPoolId = 934001;
    private const int LayerMaxCount = 3;

    /// <summary>In the order of the letters that a level gives.</summary>
    private static readonly Direction[] sSides = [Direction.Left, Direction.Up, Direction.Right];

    /// <summary>
    /// PickColoredSide gathers its candidates in this order, so the order decides which side a
    /// given random number peels.
    /// </summary>
    private static readonly Direction[] sPeelChoices = [Direction.Up, Direction.Left, Direction.Right];

    /// <summary>Plays the peel.</summary>
    [Authored] public SpriteAnim? ExplodeFixer;

    private readonly Dictionary<Direction, MatchColorType> mSideColors = [];
    private MagnetToyController? mMagentCtrl;
    private BlockAnimationController? mBlockController;

    /// <summary>The colour of the group whose hit has been announced.</summary>
    private MatchColorType mLastestMatchType;

    public int mBlockLayerCount { get; private set; }

    /// <summary>
    /// Case is ignored, so 'r' and 'R' both give red; any other letter gives None, a side with
    /// nothing to peel.
    /// </summary>
    public static MatchColorType CharToMatchColorType(char letter) => char.ToUpperInvariant(letter) switch
    {
        'Y' => MatchColorType.Yellow,
        'R' => MatchColorType.Red,
        'B' => MatchColorType.Blue,
        'G' => MatchColorType.Green,
        'P' => MatchColorType.Purple,
        'O' => MatchColorType.Orange,
        _ => MatchColorType.None,
    };

    public override BlockType AsBlockType() => BlockType.Magent1x1;

    public override CollectGoal AsGoal() => CollectGoal.ColoredMagent;

    /// <summary>None for a side that has been peeled, and for the underside.</summary>
    public MatchColorType GetSideColor(Direction side) => mSideColors.GetValueOrDefault(side, MatchColorType.None);

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color)
    {
        // The base's answer is dropped, as the side's colour alone decides.
        base.CanExplodeDueToExplodeInNeigbour(color);
        bool fits = mSideColors.TryGetValue(mExplodedByComingFrom, out MatchColorType side) && side == color;
        mLastestMatchType = fits ? color : MatchColorType.None;
        // A refused group must leave no direction behind for a later peel to read. For example, a
        // red group to the left of a magnet whose left side is blue gets false, and the direction
        // goes back to None.
        if (!fits)
            mExplodedByComingFrom = Direction.None;
        return fits;
    }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mBlockLayerCount = LayerMaxCount;
        mLastestMatchType = MatchColorType.None;
        ExplodeFixer?.Clear();
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        BlockSpacePrepare();
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mMagentCtrl?.StopMagnetShake();
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mMagentCtrl?.Sort(sorting);
    }

    public void PlayMagnetShakeAnimation() => mBlockController?.StartBlockShakeAnimation();

    public override void PlayExplodeAudio() => BoardSound.MagnetBreak.Play(PlayMode.Single);

    public override void PlayOnExplodeStartedAnimation() => PlayMagnetExplodeAnimation();

    /// <summary>
    /// Accepted hits take the count from 3 to 2 and from 2 to 1; the next returns true and leaves
    /// it at 1. A hit that TrySpendHit refuses returns false and changes neither the count nor a
    /// side.
    /// </summary>
    protected override bool TakeHit()
    {
        // The cap does not protect the last layer.
        mIsExploded = mBlockLayerCount == 1;
        if (!mIsExploded && TrySpendHit())
        {
            mBlockLayerCount--;
            TransformToLayer();
        }
        // Cleared whatever the outcome, so that a colour match counts for one hit only.
        mLastestMatchType = MatchColorType.None;
        return mIsExploded;
    }

    protected override void OnCreate()
    {
        mMagentCtrl = Scenelet.GetInChildren<MagnetToyController>();
        mBlockController = ParentContainer?.Get<BlockAnimationController>();
        ExplodeFixer?.Init(PeelPoolId);
    }

    /// <summary>A side for which the level gives no letter is yellow.</summary>
    private void BlockSpacePrepare()
    {
        string letters = mCurrentCell?.MagentColorLayer ?? "";
        // Letters "RB" make left red, up blue and right yellow. Each of the three entries is
        // overwritten, so no peeled side survives from an earlier life.
        for (int i = 0; i < sSides.Length; i++)
            mSideColors[sSides[i]] = i < letters.Length ? CharToMatchColorType(letters[i]) : MatchColorType.Yellow;
        // Comes after the loop because Prepare reads the colours back through GetSideColor.
        mMagentCtrl?.Prepare(this);
    }

    private void TransformToLayer()
    {
        BoardSound.MagnetPeel.Play(PlayMode.Single);
        PlayMagnetShakeAnimation();

        Direction side = mExplodedBySpecialItem ? PickColoredSide() : mExplodedByComingFrom;
        Color tint = Color.White;
        // The layer is already spent here, so this test decides only whether a side loses its
        // colour. If it fails, the peel still plays, in white.
        if (mSideColors.TryGetValue(side, out MatchColorType color)
            && (mExplodedBySpecialItem || color == mLastestMatchType))
        {
            tint = color.AsColoredSprite();
            mSideColors[side] = MatchColorType.None;
            mMagentCtrl?.CleanColor(side);
        }
        PlayClipInFront(ExplodeFixer, "explode-magnet-peel-1", tint);
    }

    /// <summary>
    /// Draws evenly from the sides that still have a colour. With up peeled, left red and right
    /// blue, the buffer holds left and right, count is 2, and the draw picks index 0 or 1. With
    /// none left it returns Left, so that the caller still has a side to work on.
    /// </summary>
    private Direction PickColoredSide()
    {
        Span<Direction> colored = stackalloc Direction[sPeelChoices.Length];
        int count = 0;
        foreach (Direction side in sPeelChoices)
        {
            if (GetSideColor(side) != MatchColorType.None)
                colored[count++] = side;
        }
        return count == 0 ? Direction.Left : colored[GameAppLogic.Random(0, count)];
    }

    private void PlayMagnetExplodeAnimation() => PlayEffect("Game/MagnetExplosionParticle", 3f);
}
