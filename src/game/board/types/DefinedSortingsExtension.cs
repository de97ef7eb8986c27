using Grelvo.LuaHost;

namespace Grelvo.Boards;

/// <summary>The draw orders of board objects.</summary>
public static class DefinedSortingsExtension
{
    private const int BottomRowOrder = 400;
    private const int OrdersPerRow = 200;

    public static Sorting GetSorting(this DefinedSorting preset) => preset switch
    {
        DefinedSorting.WindBallExplode => new(LayerManager.VeryFront, 1650),
        DefinedSorting.ToySorting => new(LayerManager.VeryFront, 2650),
        DefinedSorting.Collecting => new(LayerManager.Collecting, 50),
        DefinedSorting.SpecialCombo => new(LayerManager.FrontDecorative, 2200),
        DefinedSorting.IceSpread => new(LayerManager.FrontDecorative, 500),
        DefinedSorting.BlockShape => new(LayerManager.BlockShape, 2200),
        DefinedSorting.Borders => new(LayerManager.Borders, 20),
        DefinedSorting.GoalTutorial => new(LayerManager.Header, 100),
        _ => default,
    };

    /// <summary>The sorting of an item in a row: a higher row draws in front of a lower one.</summary>
    public static Sorting GetBlockSorting(int row) => new(LayerManager.BlockShape, RowOrder(row));

    /// <summary>The sorting of an item that a tutorial lifts above the darkened screen.</summary>
    public static Sorting GetTutorialSorting(int row) => new(LayerManager.Header, RowOrder(row));

    private static int RowOrder(int row) => BottomRowOrder + OrdersPerRow * row;
}
