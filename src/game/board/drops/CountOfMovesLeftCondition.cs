namespace Grelvo.Boards;

/// <summary>A condition on the moves left, bought ones included.</summary>
public sealed class CountOfMovesLeftCondition(string text) : ConditionSupport(text)
{
    protected override int ReadConditionValue(Board board) => board.GetMovesLeft();
}
