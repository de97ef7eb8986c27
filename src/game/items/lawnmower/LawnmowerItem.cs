using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// The lawnmower, which nothing can hit. Every exploding cube of its colour sends it a ray, and when enough have
/// arrived it drives off the board like one rocket head.
/// </summary>
public sealed class LawnmowerItem : SpecialItem, IChargingProperty
{
    /// <summary>Of a charging ray, in world units a second.</summary>
    private const float RotorMoveSpeed = 0.82f;

    /// <summary>How far across to the lawnmower a ray is when it is half way up or down.</summary>
    private const float RayBend = 0.7f;

    /// <summary>For each angle: one step of the drive, and the place that centres the turned picture.</summary>
    private static readonly Dictionary<int, (int StepX, int StepY, Vector3 Offset)> sFacings = new()
    {
        [0] = (0, 1, new Vector3(0f, -10f, 0f)),
        [90] = (-1, 0, new Vector3(6f, -6f, 0f)),
        [180] = (0, -1, new Vector3(0f, 3f, 0f)),
        [270] = (1, 0, new Vector3(-6f, -6f, 0f)),
    };

    private readonly FallReservation mReserved = new();
    private Transform mPositionFixer = null!;
    private LawnmowerController mLawnmowerController = null!;
    private BlockType mColoredLawnmowerType;

    /// <summary>Null for an angle that is no quarter turn: such a lawnmower goes nowhere.</summary>
    private StraightFlight? mWay;

    private Sequence mDrive;
    private int mScoreGained;

    /// <summary>The rays needed for a full bar.</summary>
    private int mChargingCountLeft = 10;

    /// <summary>The rays that have arrived.</summary>
    public int mChargingCount { get; private set; }

    private MatchColorType ChargeColor => mColoredLawnmowerType.AsMatchType();

    public override BlockType AsBlockType() => mColoredLawnmowerType;

    public override int GetScore() => 500;

    public override bool IsSpecialItem() => false;

    public override bool CanFall() => false;

    public override bool CanBeTapped() => false;

    public override bool CanBeInsideBubble() => false;

    public override bool CanBeEffectedByWindBall() => false;

    public override bool CanBeExplodedBySpecialItem() => false;

    public override bool CanBeExplodedByBooster() => false;

    public override bool BoosterAnvilCanBeUsed() => false;

    public override bool BoosterRayGunCanBeUsed() => false;

    public override bool BoosterHammerCanBeUsed() => false;

    /// <summary>Gives the lawnmower its colour, and its facing in degrees counter-clockwise from up.</summary>
    public void SetData(BlockType type, int degree)
    {
        mColoredLawnmowerType = type;
        mPositionFixer.LocalAngles = new Vector3(0f, 0f, degree);
        mWay = null;
        if (sFacings.TryGetValue(degree, out (int StepX, int StepY, Vector3 Offset) facing))
        {
            Ease cellEase = facing.StepX != 0 ? Ease.OutQuad : Ease.Linear;
            mWay = new StraightFlight(CachedParentItem ?? Transform, facing.StepX, facing.StepY, cellEase);
            mPositionFixer.LocalPosition = facing.Offset;
        }

        mLawnmowerController.SetColorsFill(ChargeColor.AsColoredSprite());
        mLawnmowerController.SetBarFilling(0f);
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        mChargingCount = 0;
        mChargingCountLeft = level.LawnmowerHP;
        mLawnmowerController.ShowTrails(false);
        if (ChargeColor != MatchColorType.None)
            level.CurrentBoard.AddCharingPropertyBlock(ChargeColor, this);
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mDrive.Kill();
        mReserved.Release();
        if (ChargeColor != MatchColorType.None)
            CurrentBoard?.RemoveChargingPropertyBlock(ChargeColor, this);
    }

    public void Charging(SolidColorItem cube)
    {
        if (mChargingCount >= mChargingCountLeft)
            return;
        if (SortingParticlePlayer.Spawn("Game/MoveRayTrailParticle") is not { } ray)
            return;

        Vector3 from = cube.Transform.Position;
        Vector3 to = Transform.Position;
        Vector3 bend = ((from + to) / 2f) with { X = float.Lerp(from.X, to.X, RayBend) };
        float seconds = (Vector3.Distance(from, bend) + Vector3.Distance(bend, to)) / RotorMoveSpeed;
        int life = Life;

        ray.Transform.Position = from;
        ray.SetColored(ChargeColor.AsColoredSprite());
        ray.Play();
        ray.Transform.TweenPath([from, bend, to], seconds, PathKind.CatmullRom).WhenDone(() =>
        {
            if (IsLiving(life) && IsLevelRunning)
                OnRayArrived();
            ray.DeadInstantly();
        });
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mLawnmowerController.Sort(sorting);
    }

    public override void ArrangeToFrontDecor() => ArrangeAs(DefinedSorting.SpecialCombo);

    protected override void OnCreate()
    {
        mPositionFixer = CachedParentItem?.Find("PositionFixer") ?? Transform;
        mLawnmowerController = mPositionFixer.Scenelet.GetOrAdd<LawnmowerController>();
    }

    /// <summary>The move that charged the lawnmower has already ended, so nothing waits for the drive.</summary>
    protected override void OnRoutineStarted()
    {
    }

    protected override void OnRoutineEnded() => CurrentBoard?.TriggerIceSpreadEvents();

    protected override IEnumerator CoExplodeCells()
    {
        BoardSound.TakeOff.Play();
        mScoreGained = GetScore();
        ArrangeToFrontDecor();
        PauseFalls();
        yield return CoroutineTool.waitForSeconds_0_1;

        BlockSpace origin = Origin;
        mLawnmowerController.ShowTrails(true);
        mDrive = Sequence.Create().Call(() => ExplodeLater(origin));
        if (mWay is { } way)
        {
            mReserved.AddAcross(origin, isHorizontal: way.StepX != 0);
            if (way.StepX != 0)
                BoardSound.LawnmowerDrive.Play();
            way.InsertInto(mDrive, origin, ExplodeLater);
            yield return Wait.Seconds(mDrive.Duration + StraightFlight.Afterglow);
        }

        CurrentBoard?.TriggerRaiseScore(mScoreGained);
        ResumeFalls();
        ReCycledSelf();
    }

    /// <summary>Rays that arrive after the bar has filled find the lawnmower gone from its cell.</summary>
    private void OnRayArrived()
    {
        mChargingCount++;
        mLawnmowerController.SetBarFilling(Math.Min(1f, (float)mChargingCount / mChargingCountLeft));
        if (mChargingCount >= mChargingCountLeft)
            CurrentBoard?.ExplodeCell(mCurrentCell);
    }

    /// <summary>A rocket's hit, except that the mark lets it through to super ice.</summary>
    private void ExplodeLater(BlockSpace cell)
    {
        if (cell.CurrentBlock is { } item && PaperPlaneItem.IsSuperIceBlock(item))
            item.mExplodedByReason = ExplodeReason.Lawnmower;
        mScoreGained += HitForScore(cell);
    }
}
