/*
 * Writes a new, smaller TrueType font from the tables of a large one. Cut reads the table
 * directory and a few counts in its constructor; its Keep then finds the glyph of each character,
 * adds the parts of composite glyphs and numbers the kept ones afresh. The outlines, metrics and
 * character map are all rebuilt from that one sorted set, so their entries must stay in its order.
 * Write puts the tables behind a new directory and fills in the checksum of the whole file last.
 */
using System.Buffers.Binary;
using System.Text;

namespace Grelvo.Content;

/// <summary>
/// Cuts a TrueType font down to the glyphs of a few characters, so that a large face can stand in for the few that the
/// game's own font lacks. Layout and vertical tables go, as nothing here shapes or sets text vertically.
/// </summary>
internal static class FontSubset
{
    private const uint TrueTypeVersion = 0x00010000;
    /// <summary>
    /// The sum of the finished file's words, once the field in "head" has been filled in.
    /// </summary>
    private const uint ChecksumMagic = 0xB1B0AFBA;
    private const int HeadChecksumAt = 8;
    private const int HeadLocaFormatAt = 50;
    private const int MaxpGlyphCountAt = 4;
    private const int HheaMetricCountAt = 34;
    private const int PostHeaderSize = 32;

    /// <summary>Copied as they are; every other table but those rebuilt here is dropped.</summary>
    private static readonly string[] sKept = ["OS/2", "cvt ", "fpgm", "gasp", "name", "prep"];

    /// <exception cref="InvalidDataException">The bytes are no TrueType font with outlines in "glyf".</exception>
    public static byte[] Keep(byte[] font, string characters)
    {
        // Offsets from the font are not tested one by one: a bad one runs off a span or array, and
        // a missing table fails the dictionary lookup, so both end up here.
        try
        {
            return new Cut(font).Keep(characters);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException("This is not a TrueType font that can be cut down.", e);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);

    private static uint U32(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);

    /// <summary>
    /// Adds up big-endian words, wrapping at 32 bits, with a short last word filled up with zeros:
    /// the bytes 00 00 00 01 02 give 0x02000001.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        Span<byte> word = stackalloc byte[4];
        for (int at = 0; at < table.Length; at += 4)
        {
            // Without this a short last word would keep bytes of the word before.
            word.Clear();
            table[at..Math.Min(at + 4, table.Length)].CopyTo(word);
            sum += BinaryPrimitives.ReadUInt32BigEndian(word);
        }
        return sum;
    }

    private sealed class Cut
    {
        private const ushort ArgsAreWords = 0x1;
        private const ushort HasScale = 0x8;
        private const ushort HasMoreComponents = 0x20;
        private const ushort HasXyScale = 0x40;
        private const ushort HasTwoByTwo = 0x80;

        private readonly byte[] mFont;
        private readonly Dictionary<string, (int Offset, int Length)> mTables = [];
        private readonly int mGlyphCount;
        private readonly int mMetricCount;
        /// <summary>
        /// When false, "loca" holds 16-bit halves of the offsets instead of 32-bit offsets.
        /// </summary>
        private readonly bool mHasLongOffsets;

        public Cut(byte[] font)
        {
            mFont = font;
            if (U32(font, 0) != TrueTypeVersion)
                throw new InvalidDataException("This is not a TrueType font.");
            for (int table = 0, count = U16(font, 4); table < count; table++)
            {
                // The directory follows a 12-byte header in records of 16 bytes: tag, checksum,
                // offset, length. The third record is therefore at 44, its offset at 52 and its
                // length at 56.
                int record = 12 + 16 * table;
                string tag = Encoding.ASCII.GetString(font, record, 4);
                mTables[tag] = ((int)U32(font, record + 8), (int)U32(font, record + 12));
            }
            mGlyphCount = U16(Table("maxp"), MaxpGlyphCountAt);
            mMetricCount = U16(Table("hhea"), HheaMetricCountAt);
            mHasLongOffsets = U16(Table("head"), HeadLocaFormatAt) == 1;
        }

        /// <summary>
        /// Characters that the font lacks are left out without an error, so the result may hold
        /// glyph 0 and its components alone.
        /// </summary>
        public byte[] Keep(string characters)
        {
            SortedDictionary<int, int> glyphOf = [];
            // Runes join surrogate pairs, so a character beyond the basic plane is looked up as
            // one.
            foreach (Rune character in characters.EnumerateRunes())
            {
                if (GlyphOf(character.Value) is > 0 and var glyph)
                    glyphOf[character.Value] = glyph;
            }

            // Glyph 0 stays first: it is what a missing character shows.
            SortedSet<int> kept = [0, .. glyphOf.Values];
            // Walks a copy, since AddComponents adds to the set and a set may not change while it
            // is enumerated.
            foreach (int glyph in kept.ToArray())
                AddComponents(glyph, kept);
            // New numbers follow the order of the old: kept glyphs 0, 5 and 9 become 0, 1 and 2.
            Dictionary<int, int> renumbered = kept.Select((old, index) => (old, index)).ToDictionary();

            // Ordinal order is what the font's directory needs, with capitals first, so "OS/2"
            // comes before "cmap".
            SortedDictionary<string, byte[]> tables = new(StringComparer.Ordinal);
            foreach (string tag in sKept.Where(mTables.ContainsKey))
                tables[tag] = Table(tag).ToArray();
            (tables["glyf"], tables["loca"]) = Outlines(kept, renumbered);
            tables["hmtx"] = Metrics(kept);
            tables["cmap"] = CharacterMap(glyphOf.ToDictionary(pair => pair.Key, pair => renumbered[pair.Value]));
            // Outlines writes 32-bit offsets whatever the source had, and this flag has to say so.
            tables["head"] = Patched("head", HeadLocaFormatAt, 1);
            // The field must be zero while the checksums are taken; Write fills it in afterwards.
            BinaryPrimitives.WriteUInt32BigEndian(tables["head"].AsSpan(HeadChecksumAt), 0);
            tables["hhea"] = Patched("hhea", HheaMetricCountAt, kept.Count);
            tables["maxp"] = Patched("maxp", MaxpGlyphCountAt, kept.Count);
            // Version 3 of this table carries no glyph names, so the header is enough and no name
            // list has to be renumbered.
            tables["post"] = Table("post")[..PostHeaderSize].ToArray();
            BinaryPrimitives.WriteUInt32BigEndian(tables["post"], 0x00030000);
            return Write(tables);
        }

        private ReadOnlySpan<byte> Table(string tag)
        {
            (int offset, int length) = mTables[tag];
            return mFont.AsSpan(offset, length);
        }

        /// <summary>
        /// Works on a copy, so the source font stays as it was. A value above 65,535 throws rather
        /// than wrapping.
        /// </summary>
        private byte[] Patched(string tag, int at, int value)
        {
            byte[] table = Table(tag).ToArray();
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(at), checked((ushort)value));
            return table;
        }

        private ReadOnlySpan<byte> Outline(int glyph)
        {
            // An outline runs from its own entry to the next one, which is why "loca" has one
            // entry more than there are glyphs. Equal entries mean an empty outline, as for a
            // space. In the short form a stored 50 means byte 100.
            ReadOnlySpan<byte> loca = Table("loca");
            (int start, int end) = mHasLongOffsets
                ? ((int)U32(loca, 4 * glyph), (int)U32(loca, 4 * glyph + 4))
                : (2 * U16(loca, 2 * glyph), 2 * U16(loca, 2 * glyph + 2));
            return Table("glyf")[start..end];
        }

        /// <summary>The places of the glyph numbers in a composite outline; none in a simple one.</summary>
        private static List<int> ComponentPlaces(ReadOnlySpan<byte> outline)
        {
            List<int> places = [];
            // A negative contour count marks a composite; an empty outline has no count to read.
            if (outline.Length == 0 || (short)U16(outline, 0) >= 0)
                return places;

            // The component records start after the contour count and the bounding box, ten bytes
            // in all.
            for (int at = 10; ;)
            {
                ushort flags = U16(outline, at);
                places.Add(at + 2);
                // Flags and glyph number take four bytes, the arguments four or two, and a scale
                // up to eight. Flags 0x9, for word arguments and one scale, put the next record 10
                // bytes on.
                at += 4 + ((flags & ArgsAreWords) != 0 ? 4 : 2);
                at += (flags & HasScale) != 0 ? 2 : (flags & HasXyScale) != 0 ? 4 : (flags & HasTwoByTwo) != 0 ? 8 : 0;
                if ((flags & HasMoreComponents) == 0)
                    return places;
            }
        }

        private void AddComponents(int glyph, SortedSet<int> kept)
        {
            ReadOnlySpan<byte> outline = Outline(glyph);
            foreach (int place in ComponentPlaces(outline))
            {
                int component = U16(outline, place);
                // Add returns false for a glyph already kept, which ends the recursion even if
                // composites refer to each other. A number beyond the font's glyphs is not kept,
                // and Outlines turns it into 0.
                if (component < mGlyphCount && kept.Add(component))
                    AddComponents(component, kept);
            }
        }

        private (byte[] Glyf, byte[] Loca) Outlines(SortedSet<int> kept, Dictionary<int, int> renumbered)
        {
            var glyf = new MemoryStream();
            byte[] loca = new byte[4 * (kept.Count + 1)];
            int index = 0;
            foreach (int glyph in kept)
            {
                BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * index++), (uint)glyf.Length);
                byte[] outline = Outline(glyph).ToArray();
                foreach (int place in ComponentPlaces(outline))
                {
                    // Old and new numbers are both two bytes wide, so the outline keeps its length
                    // and the other places stay right.
                    BinaryPrimitives.WriteUInt16BigEndian(
                        outline.AsSpan(place), (ushort)renumbered.GetValueOrDefault(U16(outline, place)));
                }
                glyf.Write(outline);
                // Starts each outline on a multiple of four: 13 bytes are followed by three zeros.
                // The next offset is taken after the padding.
                glyf.Write(new byte[(4 - outline.Length % 4) % 4]);
            }
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * index), (uint)glyf.Length);
            return (glyf.ToArray(), loca);
        }

        /// <summary>Every kept glyph gets an advance of its own, which is simplest and costs little for a few.</summary>
        private byte[] Metrics(SortedSet<int> kept)
        {
            ReadOnlySpan<byte> hmtx = Table("hmtx");
            byte[] metrics = new byte[4 * kept.Count];
            int index = 0;
            foreach (int glyph in kept)
            {
                // Glyphs past the last full metric share its advance and have only a bearing,
                // stored after the pairs. With 3 metrics, glyph 5 takes its advance from byte 8
                // and its bearing from byte 16.
                int last = mMetricCount - 1;
                ushort advance = U16(hmtx, 4 * Math.Min(glyph, last));
                ushort bearing = glyph <= last
                    ? U16(hmtx, 4 * glyph + 2)
                    : U16(hmtx, 4 * mMetricCount + 2 * (glyph - mMetricCount));
                BinaryPrimitives.WriteUInt16BigEndian(metrics.AsSpan(4 * index), advance);
                BinaryPrimitives.WriteUInt16BigEndian(metrics.AsSpan(4 * index++ + 2), bearing);
            }
            return metrics;
        }

        /// <summary>The glyph of a character by the font's Unicode map, 0 when it has none.</summary>
        private int GlyphOf(int character)
        {
            ReadOnlySpan<byte> cmap = Table("cmap");
            int best = -1;
            for (int table = 0, count = U16(cmap, 2); table < count; table++)
            {
                int record = 4 + 8 * table;
                (ushort platform, ushort encoding) = (U16(cmap, record), U16(cmap, record + 2));
                int offset = (int)U32(cmap, record + 4);
                bool isUnicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                ushort format = U16(cmap, offset);
                // The first map of format 4 serves until one of format 12 turns up, which can also
                // reach characters beyond the basic plane.
                if (isUnicode && format is 4 or 12 && (best < 0 || format == 12))
                    best = offset;
            }
            if (best < 0)
                throw new InvalidDataException("The font has no Unicode map.");
            return U16(cmap, best) == 12 ? LookUp12(cmap[best..], character) : LookUp4(cmap[best..], character);
        }

        private static int LookUp4(ReadOnlySpan<byte> map, int character)
        {
            int segments = U16(map, 6) / 2;
            for (int segment = 0; segment < segments; segment++)
            {
                int end = U16(map, 14 + 2 * segment);
                // The ends start at byte 14 and two unused bytes follow them, then come starts,
                // deltas and ranges. With 3 segments those are at 22, 28 and 34.
                int startAt = 16 + 2 * segments + 2 * segment;
                int start = U16(map, startAt);
                if (character > end || character < start)
                    continue;

                int deltaAt = startAt + 2 * segments, rangeAt = deltaAt + 2 * segments;
                ushort delta = U16(map, deltaAt), range = U16(map, rangeAt);
                // The sum wraps at 16 bits, which lets a delta count downwards: character 65 with
                // delta 0xFFC0 is glyph 1.
                if (range == 0)
                    return (ushort)(character + delta);
                // The range is a distance in bytes from its own place in the table to the glyph of
                // the segment's first character. A 0 found there means no glyph, so the delta must
                // not be added to it.
                int glyph = U16(map, rangeAt + range + 2 * (character - start));
                return glyph == 0 ? 0 : (ushort)(glyph + delta);
            }
            return 0;
        }

        private static int LookUp12(ReadOnlySpan<byte> map, int character)
        {
            for (int group = 0, count = (int)U32(map, 12); group < count; group++)
            {
                // Groups of 12 bytes follow a 16-byte header: first character, last character, and
                // the glyph of the first. In a group from 100 with glyph 40, character 102 is
                // glyph 42.
                int at = 16 + 12 * group;
                uint start = U32(map, at), end = U32(map, at + 4);
                if (character >= start && character <= end)
                    return (int)(U32(map, at + 8) + (character - start));
            }
            return 0;
        }

        /// <summary>A format 4 map of the basic plane, and a format 12 one of every plane.</summary>
        private static byte[] CharacterMap(Dictionary<int, int> glyphOf)
        {
            List<(int Start, int End, int Glyph)> runs = [];
            foreach ((int character, int glyph) in glyphOf.OrderBy(pair => pair.Key))
            {
                // A run goes on only while character and glyph both rise by one: 65 to 1, 66 to 2
                // and 67 to 5 make two runs, 65 to 66 and 67 alone.
                bool follows = runs.Count > 0 && runs[^1].End + 1 == character
                    && runs[^1].Glyph + character - runs[^1].Start == glyph;
                if (follows)
                    runs[^1] = runs[^1] with { End = character };
                else
                    runs.Add((character, character, glyph));
            }

            var basic = new MemoryStream();
            // Format 4 has to end with a segment at 0xFFFF. Its delta comes out as 1, which wraps
            // that character round to glyph 0. Runs that end there or later are left to the format
            // 12 map.
            List<(int Start, int End, int Glyph)> segments =
                [.. runs.Where(run => run.End < 0xFFFF), (0xFFFF, 0xFFFF, 0)];
            int count = segments.Count;
            int power = 1 << (int)Math.Log2(count);
            // The length is 14 bytes of header, two unused and four 16-bit arrays. The last three
            // numbers help a binary search: 5 segments give 8, 2 and 2.
            Write16(basic, 4, 16 + 8 * count, 0, 2 * count, 2 * power, (int)Math.Log2(power), 2 * (count - power));
            Write16(basic, [.. segments.Select(segment => segment.End)]);
            Write16(basic, 0);
            Write16(basic, [.. segments.Select(segment => segment.Start)]);
            Write16(basic, [.. segments.Select(segment => (segment.Glyph - segment.Start) & 0xFFFF)]);
            // Zero ranges make readers use the delta alone, which is enough because glyphs rise
            // with characters in each run.
            Write16(basic, new int[count]);

            var every = new MemoryStream();
            Write16(every, 12, 0);
            Write32(every, 16 + 12 * runs.Count, 0, runs.Count);
            foreach ((int start, int end, int glyph) in runs)
                Write32(every, start, end, glyph);

            var cmap = new MemoryStream();
            Write16(cmap, 0, 2);
            Write16(cmap, 3, 1);
            // The first map follows the 4-byte header and two records of 8 bytes, hence 20; the
            // second comes straight after it.
            Write32(cmap, 20);
            Write16(cmap, 3, 10);
            Write32(cmap, 20 + (int)basic.Length);
            cmap.Write(basic.ToArray());
            cmap.Write(every.ToArray());
            return cmap.ToArray();
        }

        private static void Write16(Stream stream, params int[] values)
        {
            Span<byte> bytes = stackalloc byte[2];
            foreach (int value in values)
            {
                BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)value);
                stream.Write(bytes);
            }
        }

        private static void Write32(Stream stream, params int[] values)
        {
            Span<byte> bytes = stackalloc byte[4];
            foreach (int value in values)
            {
                BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)value);
                stream.Write(bytes);
            }
        }

        private static byte[] Write(SortedDictionary<string, byte[]> tables)
        {
            int count = tables.Count;
            int power = 1 << (int)Math.Log2(count);
            var font = new MemoryStream();
            Write32(font, (int)TrueTypeVersion);
            // Search aids again, in steps of a 16-byte record: 10 tables give 128, 3 and 32.
            Write16(font, count, 16 * power, (int)Math.Log2(power), 16 * (count - power));

            int offset = 12 + 16 * count;
            foreach ((string tag, byte[] table) in tables)
            {
                font.Write(Encoding.ASCII.GetBytes(tag));
                Write32(font, (int)Checksum(table), offset, table.Length);
                // Rounds up to a multiple of four, 13 to 16, and must agree with the padding
                // written after each table below.
                offset += (table.Length + 3) & ~3;
            }
            foreach (byte[] table in tables.Values)
            {
                font.Write(table);
                font.Write(new byte[(4 - table.Length % 4) % 4]);
            }

            byte[] bytes = font.ToArray();
            // The records were written in the order of the keys, so the position of "head" among
            // them finds its record and, 8 bytes in, its offset.
            int head = (int)U32(bytes, 12 + 16 * tables.Keys.ToList().IndexOf("head") + 8);
            // The field is still zero here, so putting in the difference brings the sum of the
            // whole file to the magic number.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(head + HeadChecksumAt), ChecksumMagic - Checksum(bytes));
            return bytes;
        }
    }
}
