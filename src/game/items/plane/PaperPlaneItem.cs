using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// The paper plane. Any hit makes it loop once, fly to a random distant cell, hit that and burn up. It keeps its cell
/// until then, and the board stands still.
/// </summary>
public sealed class PaperPlaneItem : SpriteBaseItem
{
    private const int FlightCurveRow = 100006;

    /// <summary>No cell within this many columns and rows is a target.</summary>
    private const int NearRange = 2;

    private const float LoopRadiusInCells = 1.42f;
    private const float LoopTime = 1f;
    private const float FlightTime = 0.6f;

    /// <summary>How far, in world units, the way to the target swings out.</summary>
    private const float Swerve = 0.12f;

    /// <summary>The picture points up, and a flight turns the x axis along its way.</summary>
    private const float NoseAngle = -90f;

    private const float FireTime = 0.42f;
    private const float FireLifetime = 3f;
    private const int TrailOrder = -8;

    private ParticleSystem? mTrailParticle;
    private TrailRenderer? mTrail;
    private TaskCoroutine? mFlyingTask;

    /// <summary>Serves as a special item's id does.</summary>
    private long mIdForPaperPlaneItem;

    /// <summary>The part that flies; the item itself stays over its cell.</summary>
    private Transform Flier => CachedParentItem ?? Transform;

    public static bool IsPaperPlaneBlock(AbstractBlock? item) => item?.AsBlockType() == BlockType.PaperPlane;

    public static bool IsSuperIceBlock(AbstractBlock? item) => item?.AsBlockType() == BlockType.SuperIce;

    public override BlockType AsBlockType() => BlockType.PaperPlane;

    public override int GetScore() => 0;

    public override bool CanFall() => false;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => true;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        CurrentSpriteRenderer.Enabled = true;
        mIdForPaperPlaneItem = LevelManager.GenerateIdForSpeicalItem();
        ShowTrails(false);
    }

    public void SetData() =>
        CurrentSpriteRenderer.Sprite = AssetPoolSprite.GetSprite("BlocksItem", "Blocks-Item-PaperPlane");

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mFlyingTask?.Stop();
        mFlyingTask = null;
        ShowTrails(false);
    }

    /// <summary>Takes off, or starts afresh from where it is in the air. Always false: it removes itself.</summary>
    public override bool TryExplode()
    {
        if (!base.TryExplode() || mCurrentCell is not { } home)
            return false;

        FallDownManager.IncreaseWaitFallBlocker();
        FallDownManager.IncreaseMechanicAnimation();
        home.RejectsFallInside();

        mFlyingTask?.Stop();
        mFlyingTask = new TaskCoroutine(WhileLevelRuns(CoExplodeCells(home)));
        mFlyingTask.OnFinishedEvents += (_, _) => Release(home);
        return false;
    }

    public override void PlayOnExplodeStartedAnimation() =>
        Glim_TrailParticlePlayer.PlayAt("Game/PS_PillarFireParticle", Flier.Position, FireLifetime);

    public override void ArrangeToFrontDecor()
    {
        Sorting front = DefinedSorting.SpecialCombo.GetSorting();
        ArrangeSortingOrders(front);
        mTrail?.SetSorting(front, TrailOrder);
    }

    protected override void OnCreate()
    {
        mTrailParticle = Flier.Find<ParticleSystem>("StarTrail");
        mTrail = Flier.Find<TrailRenderer>("PositionFixer/SmokeTrail");
    }

    private static void Release(BlockSpace home)
    {
        home.AcceptsFallInside();

        // The counters may belong to another level by now.
        if (home.CurrentGrid.CurrentBoard != LevelManager.CurrentBoard)
            return;
        FallDownManager.DecreaseMechanicAnimation();
        FallDownManager.DecreaseWaitFallBlocker();
    }

    private static BlockSpace? ChooseTarget(BlockSpace home)
    {
        SharedList<BlockSpace> cells = SharedList<BlockSpace>.GetList();
        foreach (BlockSpace cell in home.CurrentGrid.WalkOnExistings())
        {
            if (IsTarget(cell, home))
                cells.Add(cell);
        }

        BlockSpace? target = cells.size > 0 ? cells.buffer[GameAppLogic.Random(0, cells.size)] : null;
        SharedList<BlockSpace>.PutList(cells);
        return target;
    }

    private static bool IsTarget(BlockSpace cell, BlockSpace home) =>
        cell.CurrentBlock is { mIsFalling: false, mIsFilledNewly: false } item
        && !IsPaperPlaneBlock(item)
        && Math.Max(Math.Abs(cell.X - home.X), Math.Abs(cell.Y - home.Y)) > NearRange
        && !home.CurrentGrid.CurrentBoard.HasExplodeByPaperPlane(cell)
        && !item.IsSpecialItem()
        && item.CanBeExplodedBySpecialItem();

    private IEnumerator CoExplodeCells(BlockSpace home)
    {
        ArrangeToFrontDecor();
        ShowTrails(true);
        yield return CoroutineTool.waitForSeconds_0_2;

        BoardSound.TakeOff.Play();
        if (ChooseTarget(home) is { } target)
        {
            Board board = home.CurrentGrid.CurrentBoard;
            board.AddExplodeByPaperPlane(target);

            // Stepped here and not nested, so that stopping the task ends the motion at once.
            for (IEnumerator flight = CoFly(target.mFrozenPosition); flight.MoveNext();)
                yield return flight.Current;

            board.TriggerRaiseScore(HitForScore(target));
            board.ExplodeEnded();
        }

        PlayOnExplodeStartedAnimation();
        CurrentBlockSpace = null;
        ReCycledSelf();

        // The recycling has stopped the task, which still sits this wait out before it releases the board.
        yield return CoroutineTool.GetWaitForSeconds(FireTime);
    }

    private IEnumerator CoFly(Vector3 to)
    {
        if (MBDataCurveList.Find(FlightCurveRow)?.GetCurve() is not { } ease)
        {
            yield return CoroutineTool.GetWaitForSeconds(FlightTime);
            yield break;
        }

        Vector3 from = Flier.Position;
        float sign = to.X >= from.X ? 1f : -1f;
        Vector3 middle = (from + to) / 2f + new Vector3(sign * Swerve, 0f, 0f);
        var rise = new Vector3(0f, Swerve, 0f);
        IEnumerator loop = Flier.Circle2DToGlobal(
            LoopRadiusInCells * BoardFooter.CellWorldSize, LoopTime, sign, ease, anglePath: true, NoseAngle);
        IEnumerator dive = Flier.Bezier4Global(
            middle - rise, middle + rise, to, FlightTime, ease, anglePath: true, NoseAngle);
        while (loop.MoveNext() || dive.MoveNext())
            yield return null;
    }

    private int HitForScore(BlockSpace target)
    {
        if (target.CurrentBlock is not { } item)
            return 0;

        BoardSound.PaperPlaneHit.Play();
        return ExplodeByPaperPlaneItem(target) || target.CurrentBlock?.ScoresPerHit() == true ? item.GetScore() : 0;
    }

    private bool ExplodeByPaperPlaneItem(BlockSpace cell)
    {
        if (Board.CheckIfJailDestroyNeeded(cell))
            return false;
        if (cell.CurrentBlock is not { } item || !item.CanBeExplodedBySpecialItem())
            return false;

        item.mExplodedByReason = AsBlockType().AsExplodeReasonComboSpecial();
        Direction side = mCurrentCell?.GetDirectionTo(cell) ?? Direction.None;
        item.InformToBeExplodedBySpecialItem(mIdForPaperPlaneItem, side);
        return cell.CurrentGrid.CurrentBoard.ExplodeCell(cell);
    }

    private void ShowTrails(bool show)
    {
        mTrail?.Scenelet.Active = show;
        mTrail?.Clear();
        if (show)
            mTrailParticle?.Play();
        else
            mTrailParticle?.Stop();
    }
}
