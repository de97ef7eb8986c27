namespace Grelvo.Assets;

/// <summary>A line of a <see cref="RawTable"/>, in its arena.</summary>
public unsafe struct RawLine
{
    public RawLine* mNext;
    public RawText* mTexts;

    /// <summary>How many cells the line has, which may be fewer than the table has columns.</summary>
    public int mCount;

    /// <summary>Null when the line has no such cell.</summary>
    public readonly RawText* GetText(int i) => (uint)i < (uint)mCount ? mTexts + i : null;

    public readonly RawLine* GetNext() => mNext;
}
