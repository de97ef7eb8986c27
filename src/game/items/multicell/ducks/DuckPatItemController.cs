/*
 * Looks up the stand's parts and its twelve ducks in OnCreate, then passes colour, sprite,
 * knock-off and sorting calls on to them. Until OnCreate has run, the duck array is empty and the
 * stand is null. A duck whose child is not found stays null and is skipped.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The picture of the duck stand. Shelves count from the top, and ducks in reading order.</summary>
public sealed class DuckPatItemController : Behaviour
{
    public const int ShelfCount = 3;
    public const int DucksPerShelf = 4;

    private static readonly string[] StringsIdFor_m16 =
    [
        "Duck-m11", "Duck-m12", "Duck-m13", "Duck-m14",
        "Duck-m21", "Duck-m22", "Duck-m23", "Duck-m24",
        "Duck-m31", "Duck-m32", "Duck-m33", "Duck-m34",
    ];

    private DuckPatSprite?[] mSpritesArray = [];
    private SortedParts mStand = null!;

    public void SetDuckColored(int shelf, Color color)
    {
        foreach (DuckPatSprite? duck in DucksOn(shelf))
            duck?.SetColor(color);
    }

    /// <summary>Fills a shelf with ducks, asleep or lit.</summary>
    public void SetDuckOffSprite(int shelf, bool isOff)
    {
        foreach (DuckPatSprite? duck in DucksOn(shelf))
            duck?.SetDuckOff(isOff);
    }

    /// <summary>
    /// Unlike the shelf methods, this takes an index over the whole stand: 6 is the third duck of
    /// shelf 1, "Duck-m23".
    /// </summary>
    public void SetDuckCrashSprite(int index, Color color) => mSpritesArray[index]?.KnockOff(color);

    public void Sort(Sorting sorting)
    {
        mStand.Sort(sorting);
        foreach (DuckPatSprite? duck in mSpritesArray)
            duck?.Sort(sorting);
    }

    protected override void OnCreate()
    {
        mSpritesArray = Array.ConvertAll(StringsIdFor_m16, name =>
            Transform.Find<SpriteRenderer>(name) is { } body ? new DuckPatSprite(body) : null);
        mStand = new SortedParts(
            Transform, ("Duck-shelf-left", 4), ("Duck-shelf-right", 6), ("Duck-left", 8), ("Duck-right", 8),
            ("Duck-shelf-1", 10), ("Duck-shelf-2", 10), ("Duck-shelf-3", 10), ("Duck-roof", 1000));
    }

    /// <summary>
    /// Relies on the names being listed shelf by shelf: shelf 2 starts at 2 * 4 = 8 and covers
    /// ducks 8 to 11. A shelf outside 0 to 2 throws.
    /// </summary>
    private ReadOnlySpan<DuckPatSprite?> DucksOn(int shelf) =>
        mSpritesArray.AsSpan(shelf * DucksPerShelf, DucksPerShelf);
}
