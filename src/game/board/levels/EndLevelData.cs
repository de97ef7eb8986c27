/*
 * Holds a level's outcome as plain settable values beside a tally of special items by kind. The
 * tally only grows until Reset, so an instance used again without it would add to the old counts.
 */
namespace Grelvo.Boards;

/// <summary>The end-of-level record that the level manager keeps.</summary>
public sealed class EndLevelData
{
    private readonly Dictionary<GeneratedSpecialItemType, int> mGeneratedSpecialItemCounts = [];

    public LevelProgressType mLevelType { get; set; }
    public int mLevelNo { get; set; }
    public string? mLevelName { get; set; }
    public bool mIsLastLevel { get; set; }
    public bool mFirstTry { get; set; }
    public int mStarsWon { get; set; }
    public int mExtraMovesLeft { get; set; }

    public void IncreaseGeneratedSpecialItemCount(GeneratedSpecialItemType kind) =>
        mGeneratedSpecialItemCounts[kind] = GetGeneratedSpecialItemCount(kind) + 1;

    /// <summary>
    /// A kind without an entry reads as 0, so its first increase stores 1.
    /// </summary>
    public int GetGeneratedSpecialItemCount(GeneratedSpecialItemType kind) =>
        mGeneratedSpecialItemCounts.GetValueOrDefault(kind);

    /// <summary>
    /// The name becomes an empty string here, though it is null in a new instance.
    /// </summary>
    public void Reset()
    {
        mLevelType = LevelProgressType.Default;
        mLevelName = "";
        mLevelNo = mStarsWon = mExtraMovesLeft = 0;
        mIsLastLevel = mFirstTry = false;
        mGeneratedSpecialItemCounts.Clear();
    }
}
