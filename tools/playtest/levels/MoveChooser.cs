using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;
using static Grelvo.Boards.BlockType;
using static Grelvo.Boards.GeneratedSpecialItemType;

namespace Grelvo.Playtest;

/// <summary>Rates the taps on a board as a fair player would: one move ahead, by what they do for the goals.</summary>
/// <remarks>It looks at the items, since asking an item whether it would react can arm it.</remarks>
public sealed class MoveChooser(Board board)
{
    private const float CubeWorth = 0.2f;
    private const float GoalCubeWorth = 3;
    private const float ObstacleWorth = 1.5f;
    private const float GoalHitWorth = 7;
    private const float ChargeWorth = 1;
    private const float RocketWorth = 7;
    private const float BombWorth = 10;
    private const float WindBallWorth = 18;

    /// <summary>For bringing other colours to a goal item, which may be able to hit it.</summary>
    private const float StirWorth = 10;

    /// <summary>For a new special item that will touch another.</summary>
    private const float PartnerWorth = 8;

    /// <summary>With fewer moves left than this, special items are worth less and less unless they are fired.</summary>
    private const float EndGameMoves = 6;

    private BlockSpaceGrid Grid => board.CurrentBlockSpaceGrid;
    private IEnumerable<BlockSpace> Filled => Grid.WalkOnExistings().Where(cell => cell.HasBlock());

    /// <summary>Every cell on which a tap makes a move now, the best first.</summary>
    public List<BlockSpace> RankTaps() =>
    [
        .. Filled.Select(cell => (Cell: cell, Worth: RateTap(cell)))
            .Where(tap => tap.Worth != null)
            .OrderByDescending(tap => tap.Worth)
            .Select(tap => tap.Cell),
    ];

    /// <summary>The cell on which a booster does most, among those that accept it.</summary>
    public BlockSpace? Aim(Booster booster) => Filled
        .Where(cell => !cell.CurrentBlock!.IsSpecialItem() && booster.Accepts(cell.CurrentBlock))
        .MaxBy(target => RateBlast(Filled.Where(cell =>
            booster == Booster.Anvil ? cell.X == target.X
            : booster == Booster.RayGun ? cell.Y == target.Y
            : booster == Booster.Pinata ? IsCubeOf(cell, target.CurrentBlock!.GetMatchType())
            : cell == target)));

    private static bool IsCubeOf(BlockSpace cell, MatchColorType color) =>
        cell.CurrentBlock is SolidColorItem cube && cube.GetMatchType() == color;

    /// <summary>An item that covers several cells counts once.</summary>
    private static AbstractBlock? WholeItem(BlockSpace cell) =>
        (cell.CurrentBlock as PlaceholderItem)?.mMaster ?? cell.CurrentBlock;

    /// <summary>Whether a group of that colour in <paramref name="source"/> harms its neighbour.</summary>
    private static bool Harms(BlockSpace neighbour, BlockSpace source, MatchColorType color) =>
        WholeItem(neighbour)! switch
        {
            SolidColorItem cube => neighbour.HasJail() && cube.GetMatchType() == color,
            var item when neighbour.HasJail() || item is SpecialItem || item.AsBlockType().IsToy() => false,
            Magnet1x1Item magnet => magnet.GetSideColor(source.GetDirectionTo(neighbour)) == color,
            DuckPatItem stand => stand.GetCurrentColoredMatchType() == color,
            EasterEggItem basket => !basket.HasEggOf(color),
            SnowGlobeItem globe => globe.mBlockLayerCount == 1,
            var item => item.AsBlockType().AsMatchType() is var own && (own == color || own == MatchColorType.None),
        };

    /// <summary>Null when a tap there makes no move.</summary>
    private float? RateTap(BlockSpace cell)
    {
        if (cell.HasJail() || cell.CurrentBlock is not { mIsFalling: false } item || !item.CanBeTapped())
            return null;

        MatchGroup group = board.GetMatch(cell)!;
        float? worth = item.IsSpecialItem() ? RateSpecialItems(group)
            : group.mCanMatchExplode ? RateCubes(group)
            : null;
        MatchGroup.GreenRecycleToPool(group);
        return worth;
    }

    private float RateCubes(MatchGroup group)
    {
        BlockSpace[] members = [.. group.mMatchedCells.AsSpan()];
        float worth = members.Sum(Worth) + RateNeighbourHits(members, group.mClickedMatchType) + RateStir(members);
        if (!group.mCanGenerateSpecialItem)
            return worth;

        bool findsPartner = Neighbours(group.mClickedCell!).Any(cell => cell.CurrentBlock!.IsSpecialItem());
        return worth + Promise(group.mSpecialItemType) + (findsPartner ? PartnerWorth : 0);
    }

    private float RateNeighbourHits(BlockSpace[] members, MatchColorType color) => members
        .SelectMany(Neighbours, (source, hit) => (Item: WholeItem(hit), Worth: RateNeighbourHit(hit, source, color)))
        .GroupBy(hit => hit.Item, hit => hit.Worth)
        .Sum(hits => hits.Max());

    private float RateNeighbourHit(BlockSpace neighbour, BlockSpace source, MatchColorType color) =>
        Harms(neighbour, source, color) ? Worth(neighbour) : 0;

    /// <summary>How near to the cells that the goals wait for things will move when these cells are emptied.</summary>
    private float RateStir(BlockSpace[] emptied) => StirWorth * Filled
        .Where(cell => emptied.Length > 0 && Worth(cell) >= GoalHitWorth)
        .Select(wanted => 1f / (1 + emptied.Min(cell => Math.Abs(cell.X - wanted.X) + Math.Max(0, cell.Y - wanted.Y))))
        .DefaultIfEmpty()
        .Max();

    private float RateSpecialItems(MatchGroup group)
    {
        BlockSpace centre = group.GetFirstWindBall()?.mCurrentCell ?? group.mClickedCell!;
        if (group.mCanGenerateCombo)
            return RateBlast(Filled.Where(cell => IsReached(group.mComboType, centre, cell)));

        // A lone item that would do little waits for a partner.
        GeneratedSpecialItemType kind = centre.CurrentBlock!.AsBlockType().AsGeneratedSpecialItemType();
        return RateBlast(Filled.Where(cell => IsReached(kind, centre, cell))) - Promise(kind);
    }

    private static bool IsReached(GeneratedSpecialItemType kind, BlockSpace centre, BlockSpace cell)
    {
        (int across, int along) = (Math.Abs(cell.X - centre.X), Math.Abs(cell.Y - centre.Y));
        return (kind, centre.CurrentBlock) switch
        {
            (GeneratedSpecialItemType.Rotor, RotorRocketItem { mRotorIsHorizontal: true }) => along == 0,
            (GeneratedSpecialItemType.Rotor, _) => across == 0,
            (GeneratedSpecialItemType.Bomb, _) => Math.Max(across, along) <= 1,
            (Puzzle, WindBallItem ball) => IsCubeOf(cell, ball.mEffectedByType),
            (RotorRotorCombo, _) => Math.Min(across, along) == 0,
            (RotorBombCombo, _) => Math.Min(across, along) <= 1,
            (BombBombCombo, _) => Math.Max(across, along) <= 3,

            // A wind ball's combinations reach most of the board.
            _ => true,
        };
    }

    private float RateBlast(IEnumerable<BlockSpace> cells)
    {
        BlockSpace[] hit = [.. cells.Where(cell => cell.HasJail() || cell.CurrentBlock!.CanBeExplodedBySpecialItem())];
        return hit.DistinctBy(WholeItem).Sum(Worth) + RateStir(hit);
    }

    /// <summary>What a special item that stays on the board is likely to do later.</summary>
    private float Promise(GeneratedSpecialItemType kind)
    {
        float share = board.mCurrentLevel.MoveGoal > 0 ? Math.Min(1, (board.GetMovesLeft() - 1) / EndGameMoves) : 1;
        return share * kind switch
        {
            GeneratedSpecialItemType.Rotor => RocketWorth,
            GeneratedSpecialItemType.Bomb => BombWorth,
            _ => WindBallWorth,
        };
    }

    /// <summary>What one hit on a cell is worth.</summary>
    private float Worth(BlockSpace cell)
    {
        if (cell.HasJail())
            return LayerWorth(CollectGoal.JailCage) + ObstacleWorth;

        AbstractBlock item = cell.CurrentBlock!;
        float worth = IsUnderToy(cell) ? GoalHitWorth : 0;
        if (item is not SolidColorItem && !item.IsSpecialItem())
            return worth + (IsNeeded(GoalOf(WholeItem(cell)!)) ? GoalHitWorth : ObstacleWorth);

        return worth
            + (IsNeeded(item.AsGoal()) ? GoalCubeWorth : CubeWorth)
            + (ChargesLawnmower(item) ? ChargeWorth : 0)
            + (cell.mWaffleLayerCount > 0 ? LayerWorth(CollectGoal.Waffle) : 0)
            + (cell.mBinaryBagCount > 0 ? LayerWorth(CollectGoal.BinaryBag) : 0);
    }

    private static CollectGoal GoalOf(AbstractBlock item) => item is DuckPatItem ? CollectGoal.DuckPat : item.AsGoal();

    private float LayerWorth(CollectGoal layer) => IsNeeded(layer) ? GoalHitWorth : 0;

    private bool IsNeeded(CollectGoal goal) => board.CanBeCollectGoal(goal);

    private bool IsUnderToy(BlockSpace cell) =>
        Enumerable.Range(cell.Y + 1, Grid.YLength - cell.Y - 1)
            .Any(y => Grid[cell.X, y].CurrentBlock?.AsGoal() is >= CollectGoal.ToyGoal1 and <= CollectGoal.ToyGoal8);

    private bool ChargesLawnmower(AbstractBlock item) =>
        item is SolidColorItem
        && Filled.Any(cell => cell.CurrentBlock!.AsBlockType() == YellowLawnmower + (int)item.GetMatchType());

    private IEnumerable<BlockSpace> Neighbours(BlockSpace cell)
    {
        foreach (BlockSpace neighbour in Grid.AroundWithoutCorners(cell))
        {
            if (neighbour.HasBlock())
                yield return neighbour;
        }
    }
}
