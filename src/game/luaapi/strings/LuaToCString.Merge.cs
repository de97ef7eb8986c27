/*
 * Implements "merge" as one pass over the format's bytes. Merge hands back input that has no
 * braces and otherwise runs a StringMergeHelper, whose Build copies literal text into the shared
 * buffer and calls AppendPlaceholder at each opening brace. The readers eat the format from the
 * front of mRest, so their order is the order of the syntax: index, letter, width, closing brace.
 */
using System.Buffers;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// "merge": fills placeholders such as {0}, {1:D3} and {2:x8}, on bytes and without intermediate strings.
public static partial class LuaToCString
{
    private enum MergeArg
    {
        /// <summary>The value's text.</summary>
        S,

        /// <summary>A decimal integer.</summary>
        D,

        /// <summary>Hexadecimal, in capitals.</summary>
        X,

        /// <summary>Hexadecimal, in small letters.</summary>
        x,
    }

    /// <summary>The values are the further arguments, or the elements of a table that is the only one.</summary>
    private static int Merge(LuaStack L)
    {
        if (L.TypeAt(1) == LuaType.String && L.ToBytes(1).ContainsAny("{}"u8))
            return new StringMergeHelper(L).Build();
        // Nothing to fill: the first argument is returned as it is, or no result when there are no
        // arguments.
        L.SetTop(Math.Min(L.Top, 1));
        return L.Top;
    }

    private ref struct StringMergeHelper(LuaStack L)
    {
        /// <summary>A slip in a format must not be able to ask for gigabytes of zeros.</summary>
        private const int MaxWidth = 1_000_000;

        /// <summary>
        /// Enough for the largest uint, 4294967295; in hexadecimal it needs 8.
        /// </summary>
        private const int MaxDigits = 10;

        private readonly ReadOnlySpan<byte> mFormat = L.ToBytes(1);
        /// <summary>
        /// Settled once, before any value is pushed, since pushing changes L.Top.
        /// </summary>
        private readonly bool mReadsTable = L.Top == 2 && IsTable(2);
        private ReadOnlySpan<byte> mRest = L.ToBytes(1);

        /// <summary>Just behind the latest brace, where failures are reported.</summary>
        private int mPosition;

        public int Build()
        {
            // The buffer is shared, and a call that failed halfway may have left text in it.
            buffer.ResetWrittenCount();
            while (mRest.IndexOfAny("{}"u8) is >= 0 and var length)
            {
                buffer.Write(Take(ref mRest, length));
                char brace = TakeLetter(ref mRest);
                mPosition = mFormat.Length - mRest.Length;
                // A doubled brace stands for one: "{{0}}" gives "{0}" and reads no argument.
                if (mRest.StartsWith((byte)brace))
                    buffer.Write(Take(ref mRest, 1));
                else if (brace == '{')
                    AppendPlaceholder();
                else
                    throw Failure("bad escape }");
            }
            buffer.Write(mRest);
            return PutBuffer();
        }

        private void AppendPlaceholder()
        {
            // Needed because TakeCount returns 0 when there are no digits, which would make "{}"
            // mean "{0}".
            if (mRest is [(byte)':' or (byte)'}', ..])
                throw Failure("bad arg index");
            // For "{1:D3}" this takes 1, then Next takes the colon, ReadForm the D, and ReadWidth
            // the 3 with the closing brace.
            int index = TakeCount(ref mRest);
            (MergeArg form, int width) = Next() switch
            {
                '}' => (MergeArg.S, 0),
                ':' => (ReadForm(), ReadWidth()),
                _ => throw Failure("bad digit char"),
            };

            // Placeholders count from 0, but table elements from 1 and arguments from 2, behind
            // the format. An index past the last argument adds nothing.
            if (mReadsTable)
                L.RawGetItem(2, index + 1);
            else if (index < L.Top - 1)
                L.PushCopy(index + 2);
            else
                return;
            AppendArg(form, width);
            // Restores L.Top, from which the next placeholder counts the arguments.
            L.Pop();
        }

        private MergeArg ReadForm() => Next() switch
        {
            'D' or 'd' => MergeArg.D,
            'X' => MergeArg.X,
            'x' => MergeArg.x,
            _ => throw Failure("bad arg format"),
        };

        private int ReadWidth()
        {
            // No digits, as in "{0:D}", means width 0 and so no padding.
            int width = TakeCount(ref mRest);
            if (Next() != '}')
                throw Failure("bad digit char of size");
            return width <= MaxWidth ? width : throw Failure("size too large");
        }

        /// <summary>Appends the value on top of the stack.</summary>
        private readonly void AppendArg(MergeArg form, int width)
        {
            if (form == MergeArg.S)
            {
                buffer.Write(L.ToBytes(-1));
            }
            else if (form == MergeArg.D)
            {
                // Held as a long because the smallest int has no positive counterpart: -2147483648
                // becomes 2147483648, which fits a uint. The sign stands outside the width, so -5
                // with D3 gives "-005".
                long number = Get<int>(-1);
                if (number < 0)
                    buffer.Write("-"u8);
                AppendDigits((uint)Math.Abs(number), "D", width);
            }
            else
            {
                AppendDigits(Get<uint>(-1), form == MergeArg.X ? "X" : "x", width);
            }
        }

        private static void AppendDigits(uint number, string format, int width)
        {
            Span<byte> digits = stackalloc byte[MaxDigits];
            number.TryFormat(digits, out int length, format);
            if (width - length is > 0 and var zeros)
            {
                // Filled explicitly, since resetting the buffer leaves old bytes in its memory.
                // For 7 with width 3, length is 1 and two zeros are written.
                buffer.GetSpan(zeros)[..zeros].Fill((byte)'0');
                buffer.Advance(zeros);
            }
            buffer.Write(digits[..length]);
        }

        private char Next() => mRest.IsEmpty ? throw Failure("not match }") : TakeLetter(ref mRest);

        private readonly FormatException Failure(string reason) => new($"string.merge error {mPosition} : {reason}");
    }
}
