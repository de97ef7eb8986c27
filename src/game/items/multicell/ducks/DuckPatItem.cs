using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Scene;
using static Grelvo.Items.DuckPatItemController;

namespace Grelvo.Items;

/// <summary>
/// The duck stand: three shelves of ducks, lit one after another. Each hit knocks a duck off the lit shelf and counts
/// it, and of the groups beside the stand only those of that shelf's colour hit it. It removes itself when it is empty.
/// </summary>
public sealed class DuckPatItem : LayeredMultiCellItem
{
    private const int DuckCount = ShelfCount * DucksPerShelf;
    private const float CrashSpeed = 2f;
    private const float SmokeLifetime = 2f;

    private static readonly int mShelfCrashHash = Animator.Hash("Base Layer.DuckRoofCrashAnimation");
    private static readonly int mShelfIdleHash = Animator.Hash("Base Layer.DuckRoofIdleAnimation");

    [Authored] public PlaceholderItem? TopLeft;
    [Authored] public PlaceholderItem? Left;
    [Authored] public PlaceholderItem? Right;
    [Authored] public PlaceholderItem? BottomLeft;
    [Authored] public PlaceholderItem? Bottom;

    /// <summary>Carries the stand's controller and animator.</summary>
    [Authored] public Scenelet DuckAnimator = null!;

    private DuckPatItemController mDuckPatController = null!;
    private Animator mDuckShelfAnimator = null!;
    private MatchColorType mColoredMatchType = MatchColorType.None;

    /// <summary>The lit shelf, 0 at the top.</summary>
    private int mCurrentInRow;

    protected override int FullLayerCount => DuckCount;
    protected override int FinalLayerCount => 0;

    /// <summary>A round never goes on to the next shelf.</summary>
    protected override int LowestFloor => Math.Max(0, mBlockLayerCount - 1) / DucksPerShelf * DucksPerShelf;

    protected override bool StopsAtFloor => true;

    /// <summary>The colour of the lit shelf.</summary>
    public MatchColorType GetCurrentColoredMatchType() => mColoredMatchType;

    public override BlockType AsBlockType() => BlockType.DuckGenerator;

    public override int GetScore() => 2000;

    /// <summary>Special items hit the outer cells only.</summary>
    public override bool CanBeExplodedBySpecialItem() => false;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) =>
        base.CanExplodeDueToExplodeInNeigbour(color) && color == mColoredMatchType;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        for (int shelf = 0; shelf < ShelfCount; shelf++)
        {
            mDuckPatController.SetDuckColored(shelf, MatchColorType.None.AsColoredSprite());
            mDuckPatController.SetDuckOffSprite(shelf, isOff: true);
        }
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        mLatestTriggeredMovesLeft = NoRound;
        LightShelf(0);
        mDuckShelfAnimator.Speed = 1f;
        mDuckShelfAnimator.Play(mShelfIdleHash);
    }

    /// <summary>Tints the shelf that a placeholder lies on.</summary>
    public void SetDuckColoredInRow(DuckPatFakeItem placeholder, Color color)
    {
        if (ShelfOf(placeholder) is { } shelf)
            mDuckPatController.SetDuckColored(shelf, color);
    }

    /// <summary>Puts the shelf that a placeholder lies on to sleep, or lights it.</summary>
    public void SetDuckTurnOffInRow(DuckPatFakeItem placeholder, bool isOff)
    {
        if (ShelfOf(placeholder) is { } shelf)
            mDuckPatController.SetDuckOffSprite(shelf, isOff);
    }

    /// <summary>Always false: the board neither removes the stand nor counts a goal for it.</summary>
    public override bool TryExplode()
    {
        if (ExplodeBy())
            StartExplode();
        return EndHitInPlace();
    }

    public override void ExplosionOccured(int movesLeft)
    {
        int shelf = Math.Min((DuckCount - mBlockLayerCount) / DucksPerShelf, ShelfCount - 1);
        if (shelf != mCurrentInRow && mBlockLayerCount == mBlockLayerCountLeft && mBlockLayerCount % DucksPerShelf == 0)
            LightShelf(shelf);
    }

    public override void StartExplode()
    {
        StopFallAnimation();
        PlayExplodeAudio();
        _ = new TaskCoroutine(WhileLevelRuns(CoCrash(Life)));
    }

    public override void PlayExplodeAudio() => BoardSound.DuckStandCrash.Play();

    public override void PlayOnExplodeStartedAnimation() =>
        Glim_TrailParticlePlayer.PlayAt("Game/DarkSmokeParticle", Transform.Position, SmokeLifetime);

    public override void ArrangeSortingOrders(Sorting sorting) => mDuckPatController.Sort(sorting);

    protected override PlaceholderItem?[] ListPlaceholders() =>
        [TopLeft, Top, TopRight, Left, Right, BottomLeft, Bottom, BottomRight];

    protected override void OnCreate()
    {
        base.OnCreate();
        mDuckPatController = DuckAnimator.GetOrAdd<DuckPatItemController>();
        mDuckShelfAnimator = DuckAnimator.GetOrAdd<Animator>();
    }

    protected override void TransformToLayer()
    {
        mDuckPatController.SetDuckCrashSprite(DuckCount - 1 - mBlockLayerCount, mColoredMatchType.AsColoredSprite());
        CurrentBoard?.CollectIfNeeded(CollectGoal.DuckPat);
    }

    private static MatchColorType? ColorOf(PlaceholderItem? placeholder) =>
        (placeholder as DuckPatFakeItem)?.GetDuckColoredMatchType();

    private int? ShelfOf(PlaceholderItem placeholder) => mCurrentCell?.Y + 1 - placeholder.mCurrentCell?.Y;

    private void LightShelf(int shelf)
    {
        mCurrentInRow = shelf;
        mDuckPatController.SetDuckOffSprite(shelf, isOff: false);
        SetColoredDuckSpriteInRow(shelf);
    }

    private void SetColoredDuckSpriteInRow(int shelf) => mColoredMatchType = shelf switch
    {
        0 => ColorOf(TopLeft ?? Top ?? TopRight),
        1 => mCurrentCell?.DuckCreatorLayer.AsMatchType(),
        _ => ColorOf(BottomLeft ?? Bottom ?? BottomRight),
    } ?? mColoredMatchType;

    private IEnumerator CoCrash(int life)
    {
        if (!IsLiving(life))
            yield break;

        mDuckShelfAnimator.Speed = CrashSpeed;
        mDuckShelfAnimator.Play(mShelfCrashHash);
        yield return CoroutineTool.waitForSeconds_0_12;

        if (IsLiving(life))
            PlayOnExplodeStartedAnimation();
        yield return CoroutineTool.waitForSeconds_0_8;

        if (IsLiving(life))
            ReCycledSelf();
    }
}
