namespace Grelvo.Boards;

/// <summary>A condition under which a drop group takes part in refills.</summary>
public interface IGroupCondition
{
    bool CanFallFromColumn(Board board, int colNo);
}
