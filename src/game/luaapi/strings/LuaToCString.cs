/*
 * Registers the added string functions and holds the helpers that "pack", "unpack" and "merge"
 * share. A function reads its arguments from the Lua stack, pushes its results and returns how
 * many there are. Concat and Merge build their output in one shared buffer: they reset it, write
 * to it and finish with PutBuffer. TakeCount and TakeLetter read a format by moving the caller's
 * span forward.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>
/// What the program adds to Lua's "string" table. The functions with small initials work on a string's bytes, but for
/// "replace"; that and the others decode UTF-8 and count UTF-16 units.
/// </summary>
public static partial class LuaToCString
{
    /// <summary>
    /// Both the default and the upper limit of "splitn".
    /// </summary>
    private const int MaxPieces = 10;
    private const int MaxFormatArguments = 8;
    private const int SmallestFormattedNumber = 1000;
    private const int gBufferCount = 4000;

    /// <summary>
    /// Not readonly, because PutBuffer replaces it after a long result.
    /// </summary>
    private static ArrayBufferWriter<byte> buffer = new(gBufferCount);

    public static void Register()
    {
        using (RgsM("string"))
        {
            FunctionX("splitn", Split);
            FunctionX("filename", FileName);
            FunctionX("head_of", L => Put(L.ToBytes(1).StartsWith(L.ToBytes(2))));
            FunctionX("tail_of", L => Put(L.ToBytes(1).EndsWith(L.ToBytes(2))));
            FunctionX("bit", L => Put(IsBitSet(L.ToBytes(1), Get<int>(2))));
            FunctionX("pack", Pack);
            FunctionX("unpack", Unpack);
            FunctionX("merge", Merge);
            FunctionX("buffer_concat", Concat);
            FunctionX("replace", _ => Put(RequireText(1).Replace(RequireText(2), RequireText(3))));
            FunctionX("CSFormat", CSFormat);
            FunctionX("Substring", Substring);
            FunctionX("Trim", Trim);
            FunctionX("Length", _ => Put(Encoding.UTF8.GetCharCount(RequireBytes(1))));
            FunctionX("IntToString", IntToString);
            FunctionX("ToByteArray", L => LuaRuntimeMgr.PushArray(L, RequireBytes(1).ToArray()));
            FunctionX("ByteArrayToString", _ => Put(Encoding.UTF8.GetString(Require<byte[]>(1, "bad byte array"))));
            FunctionX("ByteArrayToTable", ByteArrayToTable);

            // The tostring of this moment is bound to Append as an upvalue, so a script that later
            // replaces the global does not change "buffer_append". This has to run inside the
            // block, while the string table lies beneath the new function.
            LuaToAddonMgr.m_L.GetField(LuaStack.Globals, "tostring");
            SafeCall.Push("buffer_append", Append, upCount: 1);
            LuaToAddonMgr.m_L.RawSetField(-2, "buffer_append");
        }
    }

    // ---- Bytes ----

    private static int Split(LuaStack L)
    {
        ReadOnlySpan<byte> rest = L.ToBytes(1), separators = L.ToBytes(2);
        if (rest.IsEmpty)
            return 0;
        int limit = Get<int>(3) is > 0 and var wanted ? wanted : MaxPieces;
        // With no separators the text cannot be split and comes back whole, so the limit does not
        // matter then.
        if (limit > MaxPieces && !separators.IsEmpty)
            throw new LuaError("bad splitn count, must less than 10");

        int pieces = 0;
        // Each byte of the separators splits on its own. The last place is kept for the unsplit
        // rest: "a,b,c" with a limit of 2 gives "a" and "b,c". Neighbouring separators give empty
        // pieces.
        while (pieces < limit - 1 && rest.IndexOfAny(separators) is >= 0 and var end)
        {
            pieces += PutBytes(rest[..end]);
            rest = rest[(end + 1)..];
        }
        return pieces + PutBytes(rest);
    }

    private static int FileName(LuaStack L)
    {
        ReadOnlySpan<byte> path = L.ToBytes(1);
        // Without a slash the index is -1, so the slice starts at 0 and keeps the whole path.
        return path.IsEmpty ? PutNil() : PutBytes(path[(path.LastIndexOfAny("/\\"u8) + 1)..]);
    }

    /// <summary>
    /// Bits count from the lowest of the first byte: bit 10 is bit 2 of the second byte. The test
    /// for negatives is needed because -1 / 8 is 0 and would pass as the first byte.
    /// </summary>
    private static bool IsBitSet(ReadOnlySpan<byte> bytes, int bit) =>
        bit >= 0 && bit / 8 < bytes.Length && ((bytes[bit / 8] >> (bit % 8)) & 1) != 0;

    /// <summary>Elements that are neither strings nor numbers add nothing.</summary>
    private static int Concat(LuaStack L)
    {
        int count = CountElements(L);
        buffer.ResetWrittenCount();
        for (int key = 1; key <= count; key++)
        {
            L.RawGetItem(1, key);
            buffer.Write(L.ToBytes(-1));
            L.Pop();
        }
        return PutBuffer();
    }

    private static int Append(LuaStack L)
    {
        // Values go behind the present end: with two elements, "a" and true become elements 3 and
        // 4.
        int count = CountElements(L);
        for (int position = 2, last = L.Top; position <= last; position++)
        {
            L.PushCopy(position);
            if (!L.IsText(-1))
            {
                // Puts tostring beneath the value and calls it, which leaves the text in the
                // value's place. Stored as it was, a value such as true would add nothing in
                // Concat.
                L.PushCopy(LuaStack.Upvalue(2));
                L.Insert(-2);
                L.Call(1, 1);
            }
            L.RawSetItem(1, ++count);
        }
        return 0;
    }

    private static int CountElements(LuaStack L) => IsTable(1) ? L.Length(1) : throw new LuaError("bad table");

    /// <summary>Pushes what has been written. A buffer that a long result has grown is not kept.</summary>
    private static int PutBuffer()
    {
        // The span keeps the old array alive, so it can still be pushed after the buffer is
        // replaced.
        ReadOnlySpan<byte> written = buffer.WrittenSpan;
        if (buffer.Capacity > gBufferCount)
            buffer = new ArrayBufferWriter<byte>(gBufferCount);
        return PutBytes(written);
    }

    // ---- Text ----

    private static int CSFormat(LuaStack L)
    {
        string format = RequireText(1);
        // With no values, or more than eight, the format comes back with its placeholders
        // unfilled.
        if (L.Top - 1 is 0 or > MaxFormatArguments)
            return Put(format);
        object?[] args = [.. Enumerable.Range(2, L.Top - 1).Select(RequireText)];
        return Put(FWStringBuilder.FormatStringThread(format, args));
    }

    private static int Substring(LuaStack L)
    {
        string text = RequireText(1);
        // The start counts from 0, and the third argument is a length, not an end: "hello", 1, 3
        // gives "ell". A range outside the text throws.
        return Put(IsArg(3) ? text.Substring(Get<int>(2), Get<int>(3)) : text[Get<int>(2)..]);
    }

    private static int Trim(LuaStack L)
    {
        string unwanted = L.TypeAt(2) == LuaType.String ? RequireText(2) : " ";
        string text = RequireText(1);
        // Trim with an empty set would strip white space, so an empty argument is handled apart.
        // The characters form a set, not a word.
        return Put(unwanted == "" ? text : text.Trim(unwanted.ToCharArray()));
    }

    private static int IntToString(LuaStack L)
    {
        if (L.TypeAt(1) != LuaType.Number)
            return Put("");
        double number = L.ToNumber(1);
        // The format applies from 1000 up and to NaN, and sees the number before rounding: 1234.5
        // with "F1" gives "1234.5", while 999 ignores its format.
        if (number is >= SmallestFormattedNumber or double.NaN && Get<string>(2) is { } format)
            return Put(number.ToString(ScriptFormats.CheckNumeric(format), CultureInfo.InvariantCulture));

        // Rounds down, so -2.5 gives -3. Values outside the int range, such as 3000000000, would
        // not survive the cast and are formatted as doubles.
        double whole = Math.Floor(number);
        return Put(whole is >= int.MinValue and <= int.MaxValue
            ? ((int)whole).X_IntToString()
            : whole.ToString("F0", CultureInfo.InvariantCulture));
    }

    private static int ByteArrayToTable(LuaStack L)
    {
        if (LuaRuntimeMgr.GetLuaObject(L, 1) is not byte[] bytes)
            return 0;
        L.NewTable(bytes.Length);
        for (int i = 0; i < bytes.Length; i++)
        {
            L.Push(bytes[i]);
            // Lua's keys start at 1, and the table lies just beneath the pushed byte.
            L.RawSetItem(-2, i + 1);
        }
        return 1;
    }

    /// <summary>Takes the decimal digits off the front of a format. Their value stops at the largest integer.</summary>
    private static int TakeCount(ref ReadOnlySpan<byte> format)
    {
        // A long has room for the step past the int range before Math.Min caps it, so an oversized
        // count fails the callers' size checks instead of wrapping to a negative. No digits give
        // 0.
        long count = 0;
        for (; format is [>= (byte)'0' and <= (byte)'9' and var digit, ..]; format = format[1..])
            count = Math.Min(count * 10 + (digit - '0'), int.MaxValue);
        return (int)count;
    }

    private static char TakeLetter(ref ReadOnlySpan<byte> format)
    {
        // The span must not be empty; callers test that first.
        char letter = (char)format[0];
        format = format[1..];
        return letter;
    }
}
