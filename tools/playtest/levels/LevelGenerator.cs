using System.Globalization;
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Playtest;

/// <summary>Makes valid levels at random, mixing every kind of item, overlay and hole. They need not be fair.</summary>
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

    private static readonly (string Mark, string Goal)[] sOverlays =
    [
        ("+jail", "jail"), ("+jail2", "jail"), ("+waffle", "bubble"), ("+waffle2", "bubble"), ("+bag", "bag"),
        ("+openbag", "bag"),
    ];

    private readonly Random mRandom;

    /// <summary>The sketch's cells by column and row, row 0 at the bottom.</summary>
    private readonly string[,] mCells;

    /// <summary>The cells that take nothing more, not even an overlay.</summary>
    private readonly HashSet<(int X, int Y)> mSealed = [];

    /// <summary>The indexes of the colours in play.</summary>
    private readonly int[] mColors;

    private readonly Dictionary<string, int> mOffers = [];
    private readonly List<string> mDrops = [];
    private readonly HashSet<int> mLawnmowerColors = [];

    private LevelGenerator(int seed)
    {
        mRandom = new Random(seed);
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
    public static LevelSketch Generate(int seed) => new LevelGenerator(seed).Generate();

    private LevelSketch Generate()
    {
        PlaceOpeningPair();
        foreach ((int x, int y) in Shuffled(Places.Where(IsFree)).Take(Between(0, Width * Height / 8)))
            Seal((x, y), Hole);
        foreach (Kind kind in Shuffled(sKinds).Take(Between(2, 9)))
            Scatter(kind);
        foreach ((string mark, string goal) in Shuffled(sOverlays).Take(Between(0, 3)))
            Cover(mark, goal);

        var sketch = new LevelSketch([.. Enumerable.Range(0, Height).Reverse().Select(RowText)]);
        sketch.With("maxMoves", Between(8, 30)).With("planeHP", Between(3, 15));
        sketch.Drops(string.Concat(mColors.Select(color => Cubes[color])));
        if (mDrops.Count > 0)
        {
            string[] limits = ["useForDrop=yes", "ratio=0.2", "generatePerTurn=2", $"dropAmount={Between(1, 12)}"];
            sketch.Group("group2", string.Join(' ', mDrops), limits);
        }

        // The goal for balloons of any colour takes them all, and leaves none for a goal of one colour.
        if (mOffers.ContainsKey("colorBalloon"))
            Array.ForEach(sColors, color => mOffers.Remove(color + "Balloon"));
        mOffers[sColors[RandomColor()] + "cube"] = Between(20, 90);
        foreach ((string goal, int offered) in Shuffled(mOffers).Take(Between(1, MostGoals)))
            sketch.With(goal, Between((offered + 1) / 2, offered));
        return sketch;
    }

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
            foreach ((int X, int Y) place in covered)
                Seal(place, "." + ColorMark(type));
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

    private T[] Shuffled<T>(IEnumerable<T> items)
    {
        T[] shuffled = [.. items];
        mRandom.Shuffle(shuffled);
        return shuffled;
    }

    /// <summary>A family of tiles, and the map property of its goal.</summary>
    private sealed record Kind(int Tile, string? Goal = null, bool IsColored = false, bool Falls = false);
}
