using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A combination of touching special items.</summary>
public interface IComboSpecialItem
{
    /// <summary>Adds the score of one of the items it is made from.</summary>
    void AddScore(int score);

    /// <summary>Takes over the group it is made from, to recycle when it leaves the board.</summary>
    void SetComboGroup(MatchGroup group);
}
