using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>A way of flying a collected item's copy to its goal slot.</summary>
public interface ICollectStrategy
{
    /// <summary>The flight; the copy is counted and recycled when it ends.</summary>
    IEnumerator CollectEnumerator(GoalUi goalUi, CollectItemUi master);
}
