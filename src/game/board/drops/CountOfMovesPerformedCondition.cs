namespace Grelvo.Boards;

/// <summary>A condition on the moves made so far.</summary>
public sealed class CountOfMovesPerformedCondition(string text) : ConditionSupport(text)
{
    protected override int ReadConditionValue(Board board) => board.mMovesPerformed;
}
