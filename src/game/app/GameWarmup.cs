using System.Runtime.CompilerServices;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.App;

/// <summary>
/// The game's own jobs for the start-up warm-up, which run on other threads while the window opens. Each makes code
/// that the runtime would otherwise make in the frame of its first use, because the precompiled image cannot hold it.
/// </summary>
public static class GameWarmup
{
    public static readonly Action[] Jobs = [UseComparers, UseRuntimeCode];

    /// <summary>
    /// Makes the comparers of the enums that the board keys its maps and sets by. The runtime makes each when it is
    /// first asked for, through reflection.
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

    /// <summary>
    /// The code that the game reaches in play and that the image lacks: the item recipes, with the sort of their enum's
    /// values and names, and the call of an event with several handlers.
    /// </summary>
    private static void UseRuntimeCode()
    {
        RuntimeHelpers.RunClassConstructor(typeof(ItemRecipes).TypeHandle);
        GC.KeepAlive(Enum.GetNames<BlockType>());

        TaskCoroutine.FinishedHandler finished = (_, _) => { };
        finished += (_, _) => { };
        finished(false, null!);
    }
}
