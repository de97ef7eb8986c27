using System.Globalization;
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Playtest;

/// <summary>
/// Makes valid levels at random, mixing every kind of item, overlay and hole. They need not be fair. Odd levels are
/// also loadable, but no designer would make them: tiles that are no items, no move limit, goals that nothing on the
/// board meets, and drop groups of nothing but toys, dolls, bombs or balloons, or of any other kind, capped in a move
/// or in the level, and dropping only under conditions; their multi-cell items are drawn with their parts or without,
/// and tiles pick from groups that hold such items.
/// </summary>
public sealed class LevelGenerator
{
    private const string Cubes = "YRBGPO";
    private const string RandomCube = "?";
    private const string Hole = "#";
    private const int SmallestSide = 5;
    private const int LargestSide = BlockSpaceGrid.MaxLength;
    private const int MostGoals = 4;
    private const int FirstLawnmowerTile = 141;
    private const int TilesPerFacing = 10;

    /// <summary>Sets the later draws apart from the first.</summary>
    private const int LaterSalt = 7919;

    private static readonly string[] sColors = ["yellow", "red", "blue", "green", "purple", "orange"];

    /// <summary>In a coloured kind's goal, "@" is the colour; its tile is that of yellow.</summary>
    private static readonly Kind[] sKinds =
    [
        new(7, "mailbox"), new(8, "mailBottle", Falls: true), new(9, "woodcross"), new(21, "coconut"),
        new(25, "matry", Falls: true), new(27, "snowglobe"), new(34, "woodbox"), new(35, "balloon", Falls: true),
        new(55), new(56, "ice"), new(57, "penguin"), new(58, "vase"), new(59, "mimic", Falls: true), new(191, "magnet"),
        new(61, "toy1", Falls: true), new(62, "toy2", Falls: true), new(63, "toy3", Falls: true),
        new(64, "toy4", Falls: true), new(66, "toy6", Falls: true), new(67, "toy7", Falls: true),
        new(122, "@Balloon", IsColored: true, Falls: true), new(122, "colorBalloon", IsColored: true, Falls: true),
        new(71, "@Cactus", IsColored: true), new(181, "@Cactus", IsColored: true),
        new(FirstLawnmowerTile, IsColored: true),
        new(51, "toy5"), new(15, "egg"), new(81, "castle"), new(28, "photo"), new(115, "duck"),
        new(23, Falls: true), new(36, Falls: true), new(38, Falls: true), new(41, IsColored: true, Falls: true),
    ];

    /// <summary>Tiles that no cell holds, parts of multi-cell items on their own, an arrow that starts a column's
    /// queue, picks from groups that may not exist, and ids that name nothing.</summary>
    private static readonly int[] sOddTiles =
        [10, 13, 14, 16, 29, 40, 47, 52, 53, 54, 60, 68, 82, 86, 91, 95, 99, 101, 111, 120, 200, 202, 999, -7];

    /// <summary>What the odd drop groups are made of, one family to a group.</summary>
    private static readonly int[][] sOddFamilies =
    [
        [61, 62, 63, 64, 66, 67, 51],
        [25, 59, 51, 8],
        [23, 36, 38, 41, 42, 43, 44, 45, 46],
        [35, 122, 123, 124, 125, 126, 127],
    ];

    /// <summary>
    /// Every other kind that a group may name, those that cannot fall and those that cover several cells included; the
    /// last is a lawnmower of any colour.
    /// </summary>
    private static readonly int[] sOtherDrops =
        [7, 9, 21, 27, 34, 55, 56, 57, 58, 191, 71, 181, 141, 15, 81, 28, 115, 147];

    /// <summary>Picks from groups that odd levels have, which may themselves hold picks, and lawnmowers of any colour.</summary>
    private static readonly int[] sLaterOddTiles = [90, 92, 93, 94, 95, 147, 157, 167, 177];

    /// <summary>The tiles that levels draw on the further cells of a multi-cell item, in the order of its footprint.</summary>
    private static readonly Dictionary<BlockType, int[]> sPartTiles = new()
    {
        [BlockType.Toy5] = [52, 53, 54],
        [BlockType.EasterEgg] = [86, 87, 88],
        [BlockType.SandCastleBlock] = [82, 83, 84],
        [BlockType.JarCameraBlock] = [29, 30, 31],
        [BlockType.DuckGenerator] = [111, 112, 113, 114, 116, 117, 118, 119],
    };

    private static readonly string[] sOperators = ["<", ">", "<=", ">=", "=", "!="];
    /// <summary>None, and then a few.</summary>
    private static readonly int[] sOddMoveLimits = [0, -1, 1, 2, 3, 5, 12, 30];

    private static readonly (string Mark, string Goal)[] sOverlays =
    [
        ("+jail", "jail"), ("+jail2", "jail"), ("+waffle", "bubble"), ("+waffle2", "bubble"), ("+bag", "bag"),
        ("+openbag", "bag"),
    ];

    private readonly Random mRandom;

    /// <summary>Draws for what odd levels were given later, so that a seed still makes the level it made before.</summary>
    private readonly Random mLater;

    /// <summary>The sketch's cells by column and row, row 0 at the bottom.</summary>
    private readonly string[,] mCells;

    /// <summary>The cells that take nothing more, not even an overlay.</summary>
    private readonly HashSet<(int X, int Y)> mSealed = [];

    /// <summary>The indexes of the colours in play.</summary>
    private readonly int[] mColors;

    private readonly Dictionary<string, int> mOffers = [];
    private readonly List<string> mDrops = [];
    private readonly HashSet<int> mLawnmowerColors = [];

    /// <summary>The further cells of multi-cell items, and the tile that a level draws there.</summary>
    private readonly List<((int X, int Y) Place, int Tile)> mParts = [];

    private readonly bool mIsOdd;

    private LevelGenerator(int seed, bool isOdd)
    {
        mIsOdd = isOdd;
        mRandom = new Random(seed);
        mLater = new Random(seed + LaterSalt);
        mCells = new string[Between(SmallestSide, LargestSide), Between(SmallestSide, LargestSide)];
        mColors = [.. Shuffled(Enumerable.Range(0, Cubes.Length)).Take(Between(2, 5))];
        foreach ((int x, int y) in Places)
            mCells[x, y] = RandomCube;
    }

    private int Width => mCells.GetLength(0);
    private int Height => mCells.GetLength(1);

    private IEnumerable<(int X, int Y)> Places =>
        Enumerable.Range(0, Width).SelectMany(_ => Enumerable.Range(0, Height), (x, y) => (x, y));

    /// <summary>The same seed gives the same level.</summary>
    public static LevelSketch Generate(int seed, bool isOdd = false) => new LevelGenerator(seed, isOdd).Generate();

    private LevelSketch Generate()
    {
        PlaceOpeningPair();
        foreach ((int x, int y) in Shuffled(Places.Where(IsFree)).Take(Between(0, Width * Height / 8)))
            Seal((x, y), Hole);
        foreach (Kind kind in Shuffled(sKinds).Take(Between(2, 9)))
            Scatter(kind);
        if (mIsOdd)
        {
            foreach ((int x, int y) in Shuffled(Places.Where(IsFree)).Take(Between(1, 5)))
                Seal((x, y), $"{sOddTiles[mRandom.Next(sOddTiles.Length)]}");
        }
        foreach ((string mark, string goal) in Shuffled(sOverlays).Take(Between(0, 3)))
            Cover(mark, goal);
        if (mIsOdd)
            AddLaterOddCells();

        var sketch = new LevelSketch([.. Enumerable.Range(0, Height).Reverse().Select(RowText)]);
        sketch.With("maxMoves", mIsOdd ? sOddMoveLimits[mRandom.Next(sOddMoveLimits.Length)] : Between(8, 30)).With("planeHP", Between(3, 15));
        string cubes = string.Concat(mColors.Select(color => Cubes[color]));
        if (mIsOdd)
            sketch.Group("group1", cubes, OddGroupProperties());
        else
            sketch.Drops(cubes);
        if (mDrops.Count > 0)
        {
            string[] limits = ["useForDrop=yes", "ratio=0.2", "generatePerTurn=2", $"dropAmount={Between(1, 12)}"];
            sketch.Group("group2", string.Join(' ', mDrops), mIsOdd ? OddGroupProperties() : limits);
        }
        if (mIsOdd)
            AddOddGroups(sketch);

        mOffers[sColors[RandomColor()] + "cube"] = Between(20, 90);
        if (mIsOdd)
        {
            foreach (string goal in Shuffled(LevelSettings.GoalKeys).Take(Between(0, 2)))
                mOffers[goal] = Between(1, 20);
        }
        foreach ((string goal, int offered) in Shuffled(mOffers).Take(Between(1, MostGoals)))
            sketch.With(goal, Between((offered + 1) / 2, offered));

        // A group of any other kind, which picks in the grid may name too.
        if (mIsOdd && mLater.Next(3) == 0)
        {
            IEnumerable<string> items = Shuffled(sOtherDrops, mLater).Take(mLater.Next(1, 4)).Select(tile => $"{tile}");
            sketch.Group("group6", string.Join(' ', items), OddGroupProperties(mLater));
        }
        return sketch;
    }

    /// <summary>Multi-cell items drawn with their parts, as designers draw them, and picks from groups that exist.</summary>
    private void AddLaterOddCells()
    {
        if (mLater.Next(2) == 0)
        {
            foreach (((int x, int y), int tile) in mParts)
                mCells[x, y] = $"{tile}{mCells[x, y][1..]}";
        }
        foreach ((int x, int y) in Shuffled(Places.Where(IsFree), mLater).Take(mLater.Next(0, 3)))
            Seal((x, y), $"{sLaterOddTiles[mLater.Next(sLaterOddTiles.Length)]}");
    }

    /// <summary>Groups of one family each; toys and dolls stay in the air when nothing lets them land.</summary>
    private void AddOddGroups(LevelSketch sketch)
    {
        int count = Between(1, 3);
        for (int number = 3; number < 3 + count; number++)
        {
            int[] family = sOddFamilies[mRandom.Next(sOddFamilies.Length)];
            IEnumerable<string> items = Shuffled(family).Take(Between(1, 4)).Select(tile => $"{tile}{ItemLimits()}");

            // Now and then a tile that no refill can place, for which the level is refused.
            if (mRandom.Next(20) == 0)
                items = items.Append($"{sOddTiles[mRandom.Next(sOddTiles.Length)]}");
            sketch.Group($"group{number}", string.Join(' ', items), OddGroupProperties());
        }
    }

    private string ItemLimits()
    {
        string limits = "";
        if (mRandom.Next(3) == 0)
            limits += $"+ratio={Pick(["0", "0.125", "0.5", "2"])}";
        if (mRandom.Next(4) == 0)
            limits += $"+max={Between(0, 2)}";
        if (mRandom.Next(5) == 0)
            limits += $"+min={Between(0, 2)}";
        return limits;
    }

    private string[] OddGroupProperties() => OddGroupProperties(mRandom);

    private static string[] OddGroupProperties(Random random)
    {
        List<string> properties = [];
        if (random.Next(5) > 0)
            properties.Add($"useForDrop={Pick(["yes", "yes", "yes", "Yes", "no"])}");
        if (random.Next(2) == 0)
            properties.Add($"ratio={Pick(["0", "0.001", "0.5", "1", "3"])}");
        if (random.Next(2) == 0)
            properties.Add($"generatePerTurn={Pick(["0", "1", "2", "999999"])}");
        if (random.Next(2) == 0)
            properties.Add($"dropAmount={Pick(["0", "1", "3", "12"])}");
        for (int condition = random.Next(-1, 3); condition > 0; condition--)
        {
            string kind = Pick(["countOfMovesMade", "countOfMovesLeft", " CountOfMovesLeft"]);
            properties.Add($"condition{condition}={kind} {Pick(sOperators)} {random.Next(0, 13)}");
        }
        if (random.Next(3) == 0)
            properties.Add($"conditionOperator={Pick(["and", "or", "xor"])}");
        if (random.Next(6) == 0)
            properties.Add($"colors={string.Join(", ", Shuffled(sColors, random).Take(random.Next(1, 4)))}");
        if (random.Next(6) == 0)
            properties.Add("order=yes");
        return [.. properties];

        string Pick(string[] choices) => choices[random.Next(choices.Length)];
    }

    private string Pick(string[] choices) => choices[mRandom.Next(choices.Length)];

    private void PlaceOpeningPair()
    {
        (int x, int y, string cube) = (mRandom.Next(Width - 1), mRandom.Next(Height), $"{Cubes[RandomColor()]}");
        Seal((x, y), cube);
        Seal((x + 1, y), cube);
    }

    private void Scatter(Kind kind)
    {
        int color = kind.IsColored ? RandomColor() : 0;
        int tile = kind.Tile + color;
        if (kind.Tile == FirstLawnmowerTile)
        {
            if (mLawnmowerColors.Add(color))
                Place(tile + TilesPerFacing * mRandom.Next(4));
            return;
        }

        bool isBig = !Footprint.Of(TypeOf(tile)).IsEmpty;
        int placed = Enumerable.Range(0, Between(1, isBig ? 2 : 5)).Count(_ => Place(tile));
        if (kind.Falls && mRandom.Next(3) == 0)
            mDrops.Add($"{tile}");
        if (kind.Goal != null)
            Offer(kind.Goal.Replace("@", sColors[color]), placed * YieldOf(TypeOf(tile)));
    }

    private bool Place(int tile)
    {
        BlockType type = TypeOf(tile);
        (int X, int Y)[] offsets = Footprint.Of(type).ToArray();
        foreach ((int x, int y) in Shuffled(Places.Where(IsFree)))
        {
            (int X, int Y)[] covered = [.. offsets.Select(offset => (x + offset.X, y + offset.Y))];
            if (!covered.All(IsFree))
                continue;

            mCells[x, y] = tile.ToString(CultureInfo.InvariantCulture) + ColorMark(type);
            for (int part = 0; part < covered.Length; part++)
            {
                Seal(covered[part], "." + ColorMark(type));
                mParts.Add((covered[part], sPartTiles[type][part]));
            }
            if (covered.Length > 0)
                mSealed.Add((x, y));
            return true;
        }
        return false;
    }

    /// <summary>Jails and waffles lie on any one-cell item, bags on cubes only.</summary>
    private void Cover(string mark, string goal)
    {
        IEnumerable<(int X, int Y)> open =
            Places.Where(place => goal == "bag" ? IsFree(place) : !mSealed.Contains(place));
        (int X, int Y)[] chosen = [.. Shuffled(open).Take(Between(1, 6))];
        foreach ((int x, int y) in chosen)
            Seal((x, y), mCells[x, y] + mark);
        Offer(goal, chosen.Length);
    }

    private string ColorMark(BlockType type) => type switch
    {
        BlockType.Magent1x1 => $"+magnet:{Cubes[RandomColor()]}{Cubes[RandomColor()]}{Cubes[RandomColor()]}",
        BlockType.DuckGenerator => $"+duck:{Cubes[RandomColor()]}",
        _ => "",
    };

    /// <summary>How much of its goal one item can give.</summary>
    private static int YieldOf(BlockType type) => type switch
    {
        BlockType.DuckGenerator => 12,
        BlockType.JarInbox or BlockType.JarCameraBlock => 3,
        _ => 1,
    };

    private static BlockType TypeOf(int tile) => TiledExportLevelFactory.MapValue(tile);

    private void Offer(string goal, int count)
    {
        if (count > 0)
            mOffers[goal] = mOffers.GetValueOrDefault(goal) + count;
    }

    private void Seal((int X, int Y) place, string cell)
    {
        mCells[place.X, place.Y] = cell;
        mSealed.Add(place);
    }

    private bool IsFree((int X, int Y) place) =>
        place.X >= 0 && place.X < Width && place.Y >= 0 && place.Y < Height && mCells[place.X, place.Y] == RandomCube;

    private string RowText(int y) => string.Join(' ', Enumerable.Range(0, Width).Select(x => mCells[x, y]));

    private int RandomColor() => mColors[mRandom.Next(mColors.Length)];

    private int Between(int least, int most) => mRandom.Next(least, most + 1);

    private T[] Shuffled<T>(IEnumerable<T> items) => Shuffled(items, mRandom);

    private static T[] Shuffled<T>(IEnumerable<T> items, Random random)
    {
        T[] shuffled = [.. items];
        random.Shuffle(shuffled);
        return shuffled;
    }

    /// <summary>A family of tiles, and the map property of its goal.</summary>
    private sealed record Kind(int Tile, string? Goal = null, bool IsColored = false, bool Falls = false);
}
