namespace Grelvo.Boards;

/// <summary>A draw order: a sorting layer and an order within it, where higher draws in front.</summary>
public readonly record struct Sorting(int LayerId, int Order);
