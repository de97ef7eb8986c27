using System.Text.RegularExpressions;

namespace Grelvo.Boards;

/// <summary>A condition that compares a figure of the board with a number, as in "countOfMovesLeft &lt;= 5".</summary>
public abstract partial class ConditionSupport : IGroupCondition
{
    private readonly string mOperand;
    private readonly int mTarget;

    /// <exception cref="FormatException">The text holds no comparison with a 32-bit number.</exception>
    protected ConditionSupport(string text)
    {
        Match match = Comparison().Match(text);
        if (!int.TryParse(match.Groups[2].ValueSpan, out mTarget))
            throw new FormatException($"The condition \"{text}\" holds no comparison with a number.");
        mOperand = match.Groups[1].Value;
    }

    public bool CanFallFromColumn(Board board, int colNo)
    {
        int value = ReadConditionValue(board);
        return mOperand switch
        {
            ">" => value > mTarget,
            "<" => value < mTarget,
            ">=" => value >= mTarget,
            "<=" => value <= mTarget,
            "!=" => value != mTarget,
            _ => value == mTarget,
        };
    }

    protected abstract int ReadConditionValue(Board board);

    [GeneratedRegex(@"[a-zA-Z0-9]+\s*(<=|>=|!=|=|>|<)\s*([0-9]+)")]
    private static partial Regex Comparison();
}
