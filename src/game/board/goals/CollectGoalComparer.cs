namespace Grelvo.Boards;

/// <summary>Compares goals by value, as the keys of a level's goal table.</summary>
public readonly struct CollectGoalComparer : IEqualityComparer<CollectGoal>
{
    public bool Equals(CollectGoal x, CollectGoal y) => x == y;

    public int GetHashCode(CollectGoal obj) => (int)obj;
}
