using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.App;

/// <summary>The game's own jobs for the start-up warm-up, which run on other threads while the window opens.</summary>
public static class GameWarmup
{
    public static readonly Action[] Jobs = [UseComparers];

    /// <summary>
    /// Makes the comparers of the enums that the board keys its maps and sets by. The runtime makes each when it is
    /// first asked for, and compiles it then, which would otherwise fall in the frames of the first level.
    /// </summary>
    private static void UseComparers()
    {
        // Kept, so that the compiler cannot leave the comparers unmade.
        GC.KeepAlive(EqualityComparer<BlockType>.Default);
        GC.KeepAlive(EqualityComparer<CollectGoal>.Default);
        GC.KeepAlive(EqualityComparer<CubeExplodeColor>.Default);
        GC.KeepAlive(EqualityComparer<Direction>.Default);
        GC.KeepAlive(EqualityComparer<InventoryItemType>.Default);
        GC.KeepAlive(EqualityComparer<MatchColorType>.Default);
    }
}
