/*
 * Converts between Lua values and packed bytes, guided by a format that both directions read one
 * letter at a time. Pack claims fields from the front of a fixed shared array and returns the part
 * it used; Unpack cuts fields off the data and pushes one result for each letter. Both lean on
 * TakeLetter and TakeCount, and raise a Lua error on an unknown letter or when the space or data
 * runs out. Unpack also reads the floating-point letters f and d.
 */
using Grelvo.Platform.Lua;
using static System.Buffers.Binary.BinaryPrimitives;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// "pack" and "unpack": one value to each letter of a format, little-endian.
public static partial class LuaToCString
{
    private const int MaxPackedBytes = 64000;

    private static readonly byte[] pack_buffer = new byte[MaxPackedBytes];

    private static int Pack(LuaStack L)
    {
        if (!L.IsText(1))
            return 0;
        ReadOnlySpan<byte> format = L.ToBytes(1);
        // The part still free. With format "Hc3" and the values 258 and "ab", it shrinks by 2 and
        // then by 3, and the result is the five bytes 2, 1, 97, 98, 0.
        Span<byte> room = pack_buffer;
        // Argument 1 is the format, so the first letter's value is argument 2.
        for (int position = 2; !format.IsEmpty; position++)
        {
            switch (TakeLetter(ref format))
            {
                case 'B' or 'b':
                    Claim(ref room, 1)[0] = Get<byte>(position);
                    break;
                case 'H' or 'h':
                    WriteInt16LittleEndian(Claim(ref room, 2), Get<short>(position));
                    break;
                case 'I':
                    WriteUInt32LittleEndian(Claim(ref room, 4), Get<uint>(position));
                    break;
                case 'i':
                    WriteInt32LittleEndian(Claim(ref room, 4), Get<int>(position));
                    break;
                case 'L' or 'l':
                    WriteUInt64LittleEndian(Claim(ref room, 8), GetULong(position));
                    break;
                case 'c':
                    // The field's size stands in the format, as in "c5"; without digits it is 0
                    // and nothing is written.
                    WritePadded(Claim(ref room, TakeCount(ref format)), L.ToBytes(position));
                    break;
                case 'z':
                    // The extra byte stays zero and ends the text, which is how Unpack finds its
                    // end.
                    WritePadded(Claim(ref room, L.ToBytes(position).Length + 1), L.ToBytes(position));
                    break;
                case var letter:
                    throw BadLetter(letter);
            }
        }
        // What was used is the whole array less the free part.
        return PutBytes(pack_buffer.AsSpan(..^room.Length));
    }

    private static int Unpack(LuaStack L)
    {
        if (!L.IsText(1) || !L.IsText(2))
            return 0;
        ReadOnlySpan<byte> format = L.ToBytes(1), data = L.ToBytes(2);
        int results = 0;
        while (!format.IsEmpty)
        {
            // A format may have more letters than Lua's stack has free slots, so room is made
            // before each push.
            L.Reserve(1);
            // Each push returns 1, so the sum is the number of results. Here a letter's case
            // decides between signed and unsigned, except for L. Data left over at the end is
            // ignored.
            results += TakeLetter(ref format) switch
            {
                'B' => Put(Take(ref data, 1)[0]),
                'b' => Put((sbyte)Take(ref data, 1)[0]),
                'H' => Put(ReadUInt16LittleEndian(Take(ref data, 2))),
                'h' => Put(ReadInt16LittleEndian(Take(ref data, 2))),
                'I' => Put(ReadUInt32LittleEndian(Take(ref data, 4))),
                'i' => Put(ReadInt32LittleEndian(Take(ref data, 4))),
                'L' or 'l' => PutULong(ReadUInt64LittleEndian(Take(ref data, 8))),
                'f' => Put(ReadSingleLittleEndian(Take(ref data, 4))),
                'd' => Put(ReadDoubleLittleEndian(Take(ref data, 8))),
                'c' => PutBytes(Take(ref data, TakeCount(ref format), "unpack push_string overflow")),
                'z' => PutBytes(TakeTerminated(ref data)),
                var letter => throw BadLetter(letter),
            };
        }
        return results;
    }

    private static LuaError BadLetter(char letter) => new("bad format char : " + letter);

    private static Span<byte> Claim(ref Span<byte> room, int size)
    {
        // Checked before slicing, so a full buffer gives a Lua error instead of a range exception.
        if (size > room.Length)
            throw new LuaError("pack buffer overflow");
        Span<byte> claimed = room[..size];
        room = room[size..];
        return claimed;
    }

    /// <summary>Cuts the text to the field, or fills the rest of that with zeros.</summary>
    private static void WritePadded(Span<byte> field, ReadOnlySpan<byte> text)
    {
        // The shared array still holds bytes of earlier calls, which would otherwise show up as
        // padding.
        field.Clear();
        text[..Math.Min(text.Length, field.Length)].CopyTo(field);
    }

    /// <summary>
    /// Returns the front of the data and moves the caller's span past it. Merge uses it too, with
    /// sizes that it has already found to fit.
    /// </summary>
    private static ReadOnlySpan<byte> Take(ref ReadOnlySpan<byte> data, int size, string error = "unpack load overflow")
    {
        if (size > data.Length)
            throw new LuaError(error);
        ReadOnlySpan<byte> taken = data[..size];
        data = data[size..];
        return taken;
    }

    /// <summary>
    /// Takes the zero along with the text but leaves it out of the result: "ab", a zero and "cd"
    /// give "ab" and leave "cd".
    /// </summary>
    private static ReadOnlySpan<byte> TakeTerminated(ref ReadOnlySpan<byte> data) =>
        data.IndexOf((byte)0) is >= 0 and var length
            ? Take(ref data, length + 1)[..length]
            : throw new LuaError("bad null ending string");
}
