namespace Grelvo.Boards;

/// <summary>The order of the board's work in a frame. Touches and items, at order 0, come before all of it.</summary>
internal static class BoardUpdateOrder
{
    public const int Gravity = 1;
    public const int Analysis = 2;
    public const int Suggestion = 3;
}
