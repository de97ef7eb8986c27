/*
 * Answers the board's questions about a coloured cube and plays its flight, burst and wrong-move
 * effects. SetData stores the block type, from which match colour, goal, sprite and burst all
 * follow. Jail and bag are not stored here but read from the current cell at each question, so the
 * answers change as the cell does. A cube created in a bag also registers with the board for move
 * events, and OnBeforeRemove takes it off again.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>The coloured cube: the board's ordinary block, which may also stand in a jail or a binary bag.</summary>
public sealed class SolidColorItem : SpriteBaseItem, IExplodeAware
{
    private const int Score = 20;
    private const int ScoreInBag = 40;
    private const float BurstLifetime = 2f;

    /// <summary>Eight rows: a cube that flies into a special item passes over the whole board.</summary>
    private const int FlightOrder = 1600;

    /// <summary>
    /// Maps Red, for example, to "Game/CubeExplosionParticleRed". None is left out, so looking it
    /// up fails and no burst plays.
    /// </summary>
    private static readonly Dictionary<CubeExplodeColor, string> sBursts = Enum.GetValues<CubeExplodeColor>()
        .Where(colour => colour != CubeExplodeColor.None)
        .ToDictionary(colour => colour, colour => $"Game/CubeExplosionParticle{colour}");

    /// <summary>Shown while the cube flies into a new special item.</summary>
    [Authored] public SpriteRenderer GlowSpriteRenderer = null!;

    private readonly MoveToSpecialItemAnimation mCurrentMoveToSpecialItemAnimation = new();
    /// <summary>
    /// The move count at creation or at the latest RoundPrepare. ExplosionOccured compares its own
    /// count with it.
    /// </summary>
    private int mLastestCreatedByMovesLeft = -1;
    private CubeExplodeColor mCubeExplosionColor;
    private BlockType mCubeBlockType;

    public BlockAnimationController? mBlockAnimator { get; private set; }

    /// <summary>
    /// False without a cell. It holds for an open bag as well as a closed one, unlike
    /// IsInClosedBag.
    /// </summary>
    private bool IsInBag => CurrentBlockSpace is { mBinaryBagCount: > 0 };
    private bool IsInClosedBag => CurrentBlockSpace?.HasClosedBag() ?? false;
    private bool IsJailed => CurrentBlockSpace?.HasJail() ?? false;

    public override BlockType AsBlockType() => mCubeBlockType;

    public override CollectGoal AsGoal() => GetMatchType() switch
    {
        MatchColorType.Yellow => CollectGoal.YellowCube,
        MatchColorType.Red => CollectGoal.RedCube,
        MatchColorType.Blue => CollectGoal.BlueCube,
        MatchColorType.Green => CollectGoal.GreenCube,
        MatchColorType.Purple => CollectGoal.PurpleCube,
        MatchColorType.Orange => CollectGoal.OrangeCube,
        _ => CollectGoal.None,
    };

    /// <summary>
    /// The type is tested before it is converted. None is 100, outside the six-entry sprite tables,
    /// so lookups with it return their default.
    /// </summary>
    public override MatchColorType GetMatchType() =>
        mCubeBlockType.IsSolidColorBlockType() ? mCubeBlockType.AsMatchType() : MatchColorType.None;

    public override int GetScore() => IsInBag ? ScoreInBag : Score;

    /// <summary>
    /// Any bag, open or closed, holds the cube in place, while only a closed one stops it from
    /// matching.
    /// </summary>
    public override bool CanFall() => !IsInBag;

    public override bool CanBeMatchable() => !IsJailed && !IsInClosedBag;

    public override bool CanBeEffectedByWindBall() => CanBeMatchable();

    public override bool CanBeReplacedByBooster() => !IsInBag;

    public override bool CanBeCapturedByJelly() => !IsInBag;

    public override bool CanBeShuffled() => !IsInBag;

    public override bool BoosterPinataCanBeUsed() => !IsInClosedBag;

    public override bool CanBeCollectedWithAnimation() => true;

    /// <summary>The board turns such a hit into the loss of a jail layer.</summary>
    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => IsJailed && color == GetMatchType();

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mBlockAnimator = ParentContainer?.Get<BlockAnimationController>();
        CachedParentItem?.LocalAngles = Vector3.Zero;
    }

    /// <summary>Gives the cube its colour. Any type but a cube's leaves it invisible.</summary>
    public void SetData(BlockType type)
    {
        mCubeBlockType = type;
        // Reads the type stored just above, so the order matters. For a type that is no cube,
        // colour is 100: the sprite becomes null and the burst colour None.
        int colour = (int)GetMatchType();
        mCubeExplosionColor = SharedSpriteLibrary.GetRandomCubeExplodeColor(colour);
        SharedSpriteLibrary.FillSolidColorBlock(CurrentSpriteRenderer, colour);
        CurrentSpriteRenderer.Enabled = type.IsSolidColorBlockType();
        GlowSpriteRenderer.Enabled = false;
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        if (CurrentBlockSpace == null)
            return;

        mLastestCreatedByMovesLeft = level.CurrentBoard.GetMovesLeft();
        // Only a cube that starts in a bag needs move events, since all they do is toggle the bag.
        if (IsInBag)
            level.CurrentBoard.AddExplodeAwake(this);
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mCurrentMoveToSpecialItemAnimation.ResetToCycle();
        GlowSpriteRenderer.Enabled = false;
        GlowSpriteRenderer.Sprite = null;
        // StopAnimation does nothing on an inactive controller, so it must run here, before
        // recycling, or the old state would stay set.
        mBlockAnimator?.StopAnimation();
        // The base class resets the parent's pose on disable, but not that of the sprite's own
        // transform, which is restored here.
        CurrentSpriteRenderer.Transform.LocalPosition = Vector3.Zero;
        CurrentSpriteRenderer.Transform.LocalScale = Vector3.One;
        CurrentBoard?.RemoveExplodeAwake(this);
    }

    public void RoundPrepare(int movesLeft) => mLastestCreatedByMovesLeft = movesLeft;

    public void ExplosionOccured(int movesLeft)
    {
        // After RoundPrepare(12), ExplosionOccured(12) toggles the bag, while ExplosionOccured(11)
        // leaves it alone.
        if (movesLeft == mLastestCreatedByMovesLeft)
            CurrentBlockSpace?.ToggleBinaryBagState();
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        // At rest the glow sits two orders above the cube.
        GlowSpriteRenderer.SetSorting(sorting, 2);
    }

    /// <summary>Flies, glowing, into the cell where the cube's group makes a special item, and ends there.</summary>
    public Tween MoveToSpecialItem(BlockSpace target)
    {
        StopFallAnimation();
        // Read before the cube is raised, because GetSorting asks the renderer itself. Read later,
        // it would already include the flight order, and the glow would be raised twice.
        Sorting sorting = GetSorting();
        CurrentSpriteRenderer.SetSorting(sorting, FlightOrder);
        // With the cube at 1600 the glow gets 1598, so in flight it lies behind the cube instead
        // of in front.
        GlowSpriteRenderer.SetSorting(sorting, FlightOrder - 2);
        GlowSpriteRenderer.Sprite = AssetPoolSprite.GetSprite(SharedSpriteLibrary.CubeAtlas, "Blocks-Cube-Glow");
        GlowSpriteRenderer.Enabled = true;
        // A cube that merges charges items of its colour here, as an exploding one does in
        // PlayOnExplodeStartedAnimation.
        CurrentBoard?.TriggerChargingEvents(this);
        return mCurrentMoveToSpecialItemAnimation.MoveTo(this, target);
    }

    public override void PlayExplodeAudio()
    {
        // Special items and boosters bring their own sound.
        if (mExplodedByReason == ExplodeReason.None)
            BoardSound.CubeBurst.Play();
    }

    public override void PlayOnExplodeStartedAnimation()
    {
        CurrentBoard?.TriggerChargingEvents(this);
        PlayCubeExplodeAnimation();
    }

    public void PlayCubeExplodeAnimation()
    {
        if (sBursts.TryGetValue(mCubeExplosionColor, out string? burst))
            Glim_TrailParticlePlayer.PlayAt(burst, Transform.Position, BurstLifetime);
    }

    public override void PlayWrongMoveAnimation()
    {
        BoardSound.WrongMove.Play();
        mBlockAnimator?.StartWrongMoveAnimation();
    }
}
