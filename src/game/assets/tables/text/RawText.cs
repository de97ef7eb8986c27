namespace Grelvo.Assets;

/// <summary>A stretch of UTF-16 text in an arena, valid as long as that is.</summary>
public unsafe struct RawText(char* data, int size)
{
    public char* mData = data;
    public int mSize = size;

    public readonly Span<char> Span => new(mData, mSize);

    /// <summary>A zero-terminated copy of the characters in the heap.</summary>
    public static RawText* Create(MBTinyHeap heap, ReadOnlySpan<char> chars)
    {
        var text = (RawText*)heap.Allocate(sizeof(RawText) + (chars.Length + 1) * sizeof(char));
        *text = new RawText((char*)(text + 1), chars.Length);
        chars.CopyTo(text->Span);
        text->mData[chars.Length] = '\0';
        return text;
    }

    public readonly RawText* Copy(MBTinyHeap heap) => Create(heap, Span);

    public override readonly string ToString() => new(Span);
}
