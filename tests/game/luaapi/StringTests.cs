/*
 * Runs short Lua scripts against the string functions that scripts call, and compares inside the
 * script. The helper same takes values in pairs, actual then expected; fails takes an expected
 * message, a function and its arguments. The theories paste their inline data into the script
 * text, so a row must stay valid Lua once it is spliced in. The random test at the end mixes valid
 * and broken formats and accepts a listed error as well as a result.
 */
namespace Grelvo.Tests.LuaApi;

public sealed class StringTests : LuaTest
{
    /// <summary>
    /// The count limits the pieces, and the last piece keeps the rest unsplit: 'a,b,,c' with 2
    /// gives "a" and "b,,c". The separators are a set of characters, so ';,' cuts at either one. A
    /// count of 0 stops at ten pieces, which is why the eleven "x-" end in an uncut "x-x-". The
    /// verbatim row leaves \0 for Lua to turn into a zero byte.
    /// </summary>
    [Theory]
    [InlineData("'a,b,,c', ','", "a|b||c")]
    [InlineData("'a,b,,c', ',', 2", "a|b,,c")]
    [InlineData("'a;b,', ';,'", "a|b|")]
    [InlineData("'a,b', ',', 1", "a,b")]
    [InlineData("'a,b', '', 99", "a,b")]
    [InlineData(@"'a\0b', '\0'", "a|b")]
    [InlineData("1.5, '.'", "1|5")]
    [InlineData("('x-'):rep(11), '-', 0", "x|x|x|x|x|x|x|x|x|x-x-")]
    public void SplitnStopsAtItsCount(string arguments, string pieces) =>
        Lua($"same(table.concat({{ string.splitn({arguments}) }}, '|'), '{pieces}')");

    /// <summary>
    /// A zero byte must not end a comparison: "a\0" and "a\0c" differ only after one. A name is cut
    /// after the last slash or backslash, so "a/" gives an empty text while an empty text gives
    /// nil. Bits count from the lowest bit of the first byte: 5 sets bits 0 and 2, and 128 in the
    /// second byte sets bit 7 + 8 = 15. Positions -1 and 16 lie outside the two bytes and read as
    /// false.
    /// </summary>
    [Fact]
    public void ByteFunctionsSeeEveryByte() => Lua("""
        same(select("#", (""):splitn(",")), 0)
        fails("bad splitn count, must less than 10", string.splitn, "a", ",", 11)
        same(("a/b\\c.txt"):filename(), "c.txt", ("c"):filename(), "c", ("a/"):filename(), "", (""):filename(), nil)
        same(("a\0b"):head_of("a\0"), true, ("a\0b"):head_of("a\0c"), false, (""):head_of(""), true)
        same(("a\0\255"):tail_of("\0\255"), true, ("\254"):tail_of("\255"), false, ("b"):tail_of("ab"), false)
        for bit = -1, 16 do same(("\5\128"):bit(bit), bit == 0 or bit == 2 or bit == 15) end
        """);

    /// <summary>
    /// The global tostring is nil during the append, so the conversion through __tostring must not
    /// look it up. In the expected text \000 is one zero byte and the 1 after it is the appended
    /// number, since a Lua escape takes at most three digits. Joining skips the plain table between
    /// the two texts.
    /// </summary>
    [Fact]
    public void BuffersCollectAnyValuesAndJoinTheTexts() => Lua("""
        local parts, named = { "a\0" }, setmetatable({}, { __tostring = function() return "T" end })
        local original = tostring
        tostring = nil
        string.buffer_append(parts, 1, named, nil, true)
        tostring = original
        same(parts[2], 1, string.buffer_concat(parts), "a\0001Tniltrue")
        same(string.buffer_concat { ("x"):rep(5000), {}, "y" }, ("x"):rep(5000) .. "y", string.buffer_concat {}, "")
        fails("bad table", string.buffer_append, "text", 1)
        """);

    /// <summary>
    /// Positions count from zero in UTF-16 units, so the emoji counts as two and "é😀" as three. A
    /// length passed as nil gives an empty text, while one left out takes the rest. The replacement
    /// is plain text, so "%1" is no capture. Trim takes a set of characters and strips spaces
    /// without one, leaving the tab.
    /// </summary>
    [Fact]
    public void TextFunctionsCountUtf16Units()
    {
        Lua("""
            same(("é😀"):Length(), 3, ("héllo"):Substring(1, 3), "éll", ("héllo"):Substring(2), "llo")
            same(("héllo"):Substring(2, nil), "", ("aaa.\0"):replace("aa", "%1"), "%1a.\0")
            same(("  ab\t"):Trim(), "ab\t", ("é1aé"):Trim("1é"), "a", ("1a "):Trim(1), "1a", (" a"):Trim(""), " a")
            fails("[SafeCall]", string.Substring, "ab", 1, 2)
            fails("[SafeCall]", string.replace, "ab", "", "c")
            fails("string expected", string.replace, "ab", {}, "c")

            local bytes = ("é\0"):ToByteArray()
            same(string.ByteArrayToString(bytes), "é\0")
            same(table.concat(string.ByteArrayToTable(bytes), " "), "195 169 0")
            same(select("#", string.ByteArrayToTable("ab")), 0)

            same(("{7}{0}"):CSFormat("a", 2, 3, 4, 5, 6, 7, 8), "8a", ("{{"):CSFormat(), "{{")
            same(("{0}"):CSFormat(1, 2, 3, 4, 5, 6, 7, 8, 9), "{0}", ("{1}"):CSFormat("a"), "{1}")
            fails("string expected", string.CSFormat, "{0}", true)
            """);
        // A format that names an argument it was not given comes back to the script unchanged, so
        // the exception has to be looked for in the log.
        AssertError("FormatException");
    }

    /// <summary>
    /// Rounding goes towards minus infinity, so -1.5 gives -2. A float cannot hold 16777217, which
    /// is 2^24 + 1, so that row fails if the number passes through one. The format groups thousands
    /// but adds no decimals here, and a text argument gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("2.7", "2")]
    [InlineData("-1.5", "-2")]
    [InlineData("16777217", "16777217")]
    [InlineData("2 ^ 53 - 1", "9007199254740991")]
    [InlineData("1234567, 'N0'", "1,234,567")]
    [InlineData("999.5, 'N2'", "999")]
    [InlineData("'5'", "")]
    public void IntToStringRoundsDownExactly(string arguments, string text) =>
        Lua($"same(string.IntToString({arguments}), '{text}')");

    /// <summary>
    /// Whole numbers wrap to their width with the low byte first: 257 as B is 1, and 513 as H is
    /// \1\2. A c field is padded with zeros or cut to its count, and without a count it takes no
    /// bytes, so "q" vanishes. The 64-bit letters come back as unsigned decimal text, so -2 reads
    /// as 2^64 - 2. A result may fill 64000 bytes but not one more, and the count 4294967297 must
    /// not wrap to 1.
    /// </summary>
    [Fact]
    public void PackAndUnpackAgreeOnEveryLetter() => Lua("""
        same(string.pack("BHz", 257, 513, "ab"), "\1\1\2ab\0", string.pack("c4c2c", "a\0b", "xyz", "q"), "a\0b\0xy")
        local format = "BbHhIIiLlc3z"
        local packed = format:pack(200, -56, 65535, -2, 4e9, -1, -7.9, "18446744073709551615", -2, "\0\255", "é")
        same(table.concat({ format:unpack(packed) }, " "),
            "200 -56 65535 -2 4000000000 4294967295 -7 18446744073709551615 18446744073709551614 \0\255\0 é")
        same(("f"):unpack("\0\0\192\63"), 1.5, ("d"):unpack("\0\0\0\0\0\0\4\192"), -2.5)
        same(select("#", ("B"):rep(5000):unpack(("x"):rep(5000))), 5000, #("c64000"):pack(), 64000, (""):pack(), "")
        same(select("#", string.pack()), 0, select("#", ("B"):unpack()), 0)

        fails("bad format char : d", string.pack, "d", 1)
        fails("pack buffer overflow", string.pack, "c64000B")
        fails("pack buffer overflow", string.pack, "c4294967297")
        fails("unpack load overflow", string.unpack, "I", "abc")
        fails("unpack push_string overflow", string.unpack, "c4", "abc")
        fails("bad null ending string", string.unpack, "z", "abc")
        fails("stack overflow", string.unpack, ("c"):rep(100000), "")
        """);

    /// <summary>
    /// Placeholders count from zero. D drops the fraction, pads after the sign and clamps to 32
    /// bits, while X shows -1 as eight Fs. A table that is the sole argument supplies the values;
    /// with another argument beside it, it is an ordinary value that prints nothing. A missing
    /// value prints nothing either, or zeros under D2, hence 'a/b00'.
    /// </summary>
    [Theory]
    [InlineData("'{1} and {0}{2}', 'a', 1.5", "'1.5 and a'")]
    [InlineData("'{0:D3} {1:d3} {2:D} {3:D2}', 7, -7, 3.9, 'x'", "'007 -007 3 00'")]
    [InlineData("'{0:D} {1:D1}', -2 ^ 31, 2 ^ 40", "'-2147483648 2147483647'")]
    [InlineData("'{0:X} {0:x4} {1:X} {2:x} {3:X}', 255, -1, 2 ^ 40, 0", "'FF 00ff FFFFFFFF ffffffff 0'")]
    [InlineData("'{{{0}}}', 5", "'{5}'")]
    [InlineData("'{0}/{1}{2}{3:D2}', { 'a', 'b', true }", "'a/b00'")]
    [InlineData("'{0}{1}{4294967296}', { 'a' }, 'b'", "'b'")]
    [InlineData(@"'\0\255{0}', '\254\0'", @"'\0\255\254\0'")]
    [InlineData("'{0}{0}{0}', ('ab'):rep(1500)", "('ab'):rep(4500)")]
    [InlineData("5, 1", "5")]
    public void MergeFillsPlaceholders(string arguments, string result) =>
        Lua($"same(string.merge({arguments}), {result})");

    /// <summary>
    /// The number is the one-based position of the stray brace or of the brace that opens the bad
    /// placeholder: in "ab{0}{1x}" that is 6. The merge after each failure shows that an error
    /// leaves nothing behind to spoil the next call.
    /// </summary>
    [Theory]
    [InlineData("a}b", "2 : bad escape }")]
    [InlineData("{}", "1 : bad arg index")]
    [InlineData("ab{0}{1x}", "6 : bad digit char")]
    [InlineData("{0:Q}", "1 : bad arg format")]
    [InlineData("{0:D2x}", "1 : bad digit char of size")]
    [InlineData("{0:D", "1 : not match }")]
    [InlineData("{", "1 : not match }")]
    [InlineData("{0:D2000000000}", "1 : size too large")]
    public void MergeSaysWhereAFormatIsWrong(string format, string error) =>
        Lua($"fails('string.merge error {error}', string.merge, '{format}', 1) same(('{{0}}'):merge('ok'), 'ok')");

    /// <summary>
    /// The fixed seed repeats the same formats on each run, so a failure can be reproduced. In
    /// check, a success skips the search, which matters because the second value from pcall is then
    /// a result and may not be text.
    /// </summary>
    [Fact]
    public void RandomFormatsGiveAResultOrOneOfTheirOwnErrors() => Lua("""
        local random = seeded(11)
        local letters = { "B", "b", "H", "h", "I", "i", "L", "l", "c", "c3", "c99999999999", "z", "z", "d", "\0" }
        local braces = { "{", "{0", "{1:", "}", "}", ":", "D", "x", "9", "99999999999", "\0", "\255" }
        local values = { 0, -1, 1e300, 0 / 0, "", "\0\255", "12", true, { 1 }, print }
        local packErrors = { "^bad format char : ", "^pack buffer overflow$" }
        local unpackErrors = { "^bad format char : ", "^unpack %S+ overflow$", "^bad null ending string$" }

        local function check(errors, succeeded, message)
            for _, pattern in ipairs(errors) do succeeded = succeeded or message:find(pattern) end
            assert(succeeded, message)
        end

        for _ = 1, 1000 do
            local first, second = random.pick(values), random.pick(values)
            check(packErrors, pcall(string.pack, random.text(letters, 5), first, second))
            check(unpackErrors, pcall(string.unpack, random.text(letters, 5), random.text(letters, 12)))
            check({ "string.merge error %d+ : " }, pcall(string.merge, random.text(braces, 6), first))
        end
        """);
}
