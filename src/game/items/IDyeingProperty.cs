using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>An item that spreads as ice does.</summary>
public interface IDyeingProperty
{
    /// <summary>Spreads into a neighbouring cell.</summary>
    void Dyeing(BlockSpace cell);

    void AnimationEnded();
}
