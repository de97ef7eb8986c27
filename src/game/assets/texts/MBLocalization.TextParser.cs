namespace Grelvo.Assets;

public sealed partial class MBLocalization
{
    /// <summary>Something that is kept in the order of <see cref="LCompare"/>.</summary>
    public abstract record Named(string nameTag);

    /// <summary>A key and its text; null when its line had no second cell.</summary>
    public sealed record TextInfo(string nameTag, string? Source) : Named(nameTag);

    private sealed record FileInfo(string nameTag, TextInfo[]? array) : Named(nameTag);

    /// <summary>
    /// Collects lines of a key and a text, with no title line. A key that comes again takes the later text.
    /// </summary>
    private sealed class TextParser : Excel.Parser
    {
        private readonly Dictionary<string, string?> mCache = new(100);
        private string mLname = "";
        private string? mValue;
        private int mIndex;

        public TextInfo[] LoadTextArray()
        {
            TextInfo[] texts = [.. mCache.Select(entry => new TextInfo(entry.Key, entry.Value))];
            Array.Sort(texts, (x, y) => LCompare(x.nameTag, y.nameTag));
            return texts;
        }

        // A byte-order mark would become a part of the first key.
        protected override void ParseText(Span<char> text) => Parse(text is ['\uFEFF', ..] ? text[1..] : text);

        protected override void AppendText(Span<char> cell)
        {
            if (mIndex == 0)
                mLname = new string(cell);
            else if (mIndex == 1)
                mValue = new string(cell[..MakeNewline(cell)]);
            mIndex++;
        }

        protected override void AppendLine()
        {
            if (mLname != "")
                mCache[mLname] = mValue;
            (mLname, mValue, mIndex) = ("", null, 0);
        }
    }
}
