using System.Globalization;
using Grelvo.Core;

namespace Grelvo.Assets;

// The syntax of cells, and the caches through which the rows of one loading pass share equal texts and arrays.
public sealed unsafe partial class MBContext
{
    public const char arraysep = '#';

    /// <summary>Longer texts are seldom repeated, and are not shared.</summary>
    public const int cSmallSize = 16;

    private const int mStringCacheSize = 15000;
    private const string ArrayOverflow = "MB数组缓存不够用了，修改：{0}, {1} > {2}";
    private const string StringOverflow = "MB的string缓存不够用了，修改：{0}, {1} > {2}";

    private static readonly RawTextComparer mRawTextComparer = new();
    private static readonly MBTinyHeap mChunkHeap = new();
    private static readonly CellCache<string> mStringCache = new(mStringCacheSize, StringOverflow, nameof(String));
    private static readonly ParserArray<int> ParserArray_Int32 = new(12000, cell => ParseInt(cell.Span));
    private static readonly ParserArray<float> ParserArray_Single = new(200, cell => ParseFloatFull(cell.Span));
    private static readonly ParserArray<string> ParserArray_String = new(200, CacheString);

    private static readonly ICellCache[] Caches =
        [ParserArray_Int32.Cache, ParserArray_Single.Cache, ParserArray_String.Cache, mStringCache];

    private interface ICellCache
    {
        void Reset();

        void Clear();
    }

    /// <summary>Opens a loading pass.</summary>
    public static void LoadEnter() => Array.ForEach(Caches, cache => cache.Reset());

    /// <summary>Closes the pass, and reports each cache that the tables have outgrown.</summary>
    public static void LoadLeave()
    {
        Array.ForEach(Caches, cache => cache.Clear());
        mChunkHeap.Clear();
    }

    /// <summary>
    /// A sign and digits up to the first stranger; or four characters, the first a letter, as a code.
    /// </summary>
    public static int ParseInt(ReadOnlySpan<char> cell) =>
        cell.Length == 4 && char.IsLetter(cell[0])
            ? (cell[0] << 24) | (cell[1] << 16) | (cell[2] << 8) | cell[3]
            : (int)DesignText.ReadSigned(cell, skipSpaces: false);

    public static uint ParseUInt(ReadOnlySpan<char> cell) => (uint)ParseUlong(cell);

    public static ulong ParseUlong(ReadOnlySpan<char> cell) => DesignText.ReadDigits(cell, skipSpaces: false);

    /// <summary>0 for a cell that is no decimal number.</summary>
    public static float ParseFloatFull(ReadOnlySpan<char> cell) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;

    /// <summary>Applies the line-break escape in the cell's own storage and returns the new length.</summary>
    public static int MakeStringNewline(RawText* cell) => cell->mSize = Excel.Parser.MakeNewline(cell->Span);

    /// <summary>The text of a cell after the line-break escape, shared when it is short.</summary>
    public static string CacheStringLine(RawText* cell)
    {
        MakeStringNewline(cell);
        return CacheString(*cell);
    }

    private static string CacheString(RawText cell) =>
        cell.mSize is 0 or > cSmallSize
            ? cell.ToString()
            : mStringCache.Find(cell) ?? mStringCache.Keep(cell, cell.ToString());

    /// <summary>What was made from cells, by their content. Outside a pass it keeps nothing.</summary>
    private sealed class CellCache<T>(int cacheSize, string overflowFormat, string typeName) : ICellCache
        where T : class
    {
        private Dictionary<RawText, T>? mValues;

        public T? Find(RawText cell) => mValues?.X_TryGetValue(cell);

        // The cell dies with its table, so the key is a copy.
        public T Keep(RawText cell, T value)
        {
            mValues?.Add(*cell.Copy(mChunkHeap), value);
            return value;
        }

        public void Reset() => mValues = new Dictionary<RawText, T>(cacheSize, mRawTextComparer);

        public void Clear()
        {
            if (mValues?.Count > cacheSize)
                EngineLog.Error(FWStringBuilder.FormatString(overflowFormat, typeName, mValues.Count, cacheSize));
            mValues = null;
        }
    }

    /// <summary>Reads the arrays of one element type.</summary>
    private sealed class ParserArray<T>(int cacheSize, Func<RawText, T> parseElement)
    {
        public CellCache<T[]> Cache { get; } = new(cacheSize, ArrayOverflow, typeof(T).Name);

        public T Parse(RawText element) => parseElement(element);

        public T[] Split(RawText cell) => cell.mSize == 0 ? [] : Cache.Find(cell) ?? Cache.Keep(cell, SplitAnew(cell));

        private T[] SplitAnew(RawText cell)
        {
            ReadOnlySpan<char> text = cell.Span;
            var elements = new T[text.Count(arraysep) + 1];
            int count = 0;
            foreach (Range piece in text.Split(arraysep))
            {
                (int start, int length) = piece.GetOffsetAndLength(text.Length);
                elements[count++] = Parse(new RawText(cell.mData + start, length));
            }
            return elements;
        }
    }

    private sealed class RawTextComparer : IEqualityComparer<RawText>
    {
        public bool Equals(RawText x, RawText y) => x.Span.SequenceEqual(y.Span);

        public int GetHashCode(RawText text) => string.GetHashCode(text.Span);
    }
}
