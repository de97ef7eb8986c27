using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;
using static Grelvo.Boards.BlockType;
using static Grelvo.Boards.GeneratedSpecialItemType;

namespace Grelvo.Playtest;

/// <summary>Rates the taps on a board as a fair player would: one move ahead, by what they do for the goals.</summary>
/// <remarks>It goes by the items' types, since asking an item whether it would react can arm it.</remarks>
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

    /// <summary>For a cube beside a goal item that it cannot hit: another colour may take its place.</summary>
    private const float StirWorth = 0.3f;

    /// <summary>For a new special item that will touch another.</summary>
    private const float PartnerWorth = 8;

    /// <summary>With fewer moves left than this, special items are worth less and less unless they are fired.</summary>
    private const float EndGameMoves = 6;

    private const string ColorLetters = "YRBGPO";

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

    /// <summary>How likely a group of that colour in <paramref name="source"/> is to harm its neighbour.</summary>
    private static float Reaction(BlockSpace neighbour, BlockSpace source, MatchColorType color)
    {
        BlockType type = neighbour.CurrentBlock!.AsBlockType();
        return type switch
        {
            _ when type.IsSolidColorBlockType() => neighbour.HasJail() && type.AsMatchType() == color ? 1 : 0,
            _ when neighbour.HasJail() || neighbour.CurrentBlock is SpecialItem || type.IsToy() => 0,
            _ when type.AsMatchType() != MatchColorType.None => type.AsMatchType() == color ? 1 : 0,
            Magent1x1 => IsMagnetSide(neighbour, source, color) ? 1 : 0,
            DuckGenerator or DuckGeneratorFakedBlock => HasDucksOf(WholeItem(neighbour)!, color) ? 0.5f : 0,
            EasterEgg or EasterEggFakedBlock => 0.6f,
            SnowGlobe => 0.4f,
            _ => 1,
        };
    }

    /// <summary>A magnet's letters are those of its left, top and right side.</summary>
    private static bool IsMagnetSide(BlockSpace magnet, BlockSpace source, MatchColorType color) =>
        source.Y >= magnet.Y
        && magnet.MagentColorLayer.ElementAtOrDefault(source.X - magnet.X + 1) == ColorLetters[(int)color];

    private static bool HasDucksOf(AbstractBlock stand, MatchColorType color) =>
        stand.mCurrentCell is { } centre
        && centre.CurrentGrid.Around(centre, 1).Any(cell => cell.DuckCreatorLayer == color.AsSolidColor());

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
        float worth = members.Sum(Worth) + RateNeighbourHits(members, group.mClickedMatchType);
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
        Reaction(neighbour, source, color) is > 0 and var chance ? chance * Worth(neighbour)
        : neighbour.CurrentBlock is not SolidColorItem && IsNeeded(neighbour.CurrentBlock!.AsGoal()) ? StirWorth
        : 0;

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

    private float RateBlast(IEnumerable<BlockSpace> cells) => cells
        .Where(cell => cell.HasJail() || cell.CurrentBlock!.CanBeExplodedBySpecialItem())
        .DistinctBy(WholeItem)
        .Sum(Worth);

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
            return worth + (IsNeeded(item.AsGoal()) ? GoalHitWorth : ObstacleWorth);

        return worth
            + (IsNeeded(item.AsGoal()) ? GoalCubeWorth : CubeWorth)
            + (ChargesLawnmower(item) ? ChargeWorth : 0)
            + (cell.mWaffleLayerCount > 0 ? LayerWorth(CollectGoal.Waffle) : 0)
            + (cell.mBinaryBagCount > 0 ? LayerWorth(CollectGoal.BinaryBag) : 0);
    }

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
