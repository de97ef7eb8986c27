/*
 * Checks the reader of constant files, which turns #define lines and enums into numbers in a Lua
 * table. Valid texts are compared as name and value pairs, malformed ones by their error, and
 * random ones for failing in no other way than a logged format error.
 */
using Grelvo.LuaApi;

namespace Grelvo.Tests.LuaApi;

public sealed class ConstantFileTests : LuaTest
{
    /// <summary>
    /// Values are signed 32-bit numbers: 0x80000000 becomes -2147483648, and 4294967297, which is
    /// 2^32 + 1, becomes 1. Enum entries count on from the last value, so after C = 5 | 2 = 7 comes
    /// D = 8.
    /// </summary>
    [Theory]
    [InlineData("#define A 3\r\n#define B A + 2 - 1\n#define C -B", "A=3 B=4 C=-4")]
    [InlineData("enum E { X, Y = 10, Z }; enum { P, Q, }; enum {};", "P=0 Q=1 X=0 Y=10 Z=11")]
    [InlineData("#define A 0xfF #define B 0x80000000 #define C 4294967297L", "A=255 B=-2147483648 C=1")]
    [InlineData("#define A (5) enum { B = 2, C = A | B, D, E = -0 };", "A=5 B=2 C=7 D=8 E=0")]
    [InlineData("#define /*/ # \n*/ A // #\r 1 //", "A=1")]
    [InlineData("#define enumCount 3 enum enumKind { enum_a };", "enumCount=3 enum_a=0")]
    public void ConstantsAreStoredAsNumbers(string text, string constants)
    {
        AddFile("constants.txt", text);
        Lua($$"""
            local into, found = {}, {}
            same(Talvik.LoadXCode(into, "constants"), true)
            for name, value in pairs(into) do table.insert(found, name .. "=" .. value) end
            table.sort(found)
            same(table.concat(found, " "), "{{constants}}")
            """);
    }

    [Theory]
    [InlineData("#include x", "bad format.")]
    [InlineData("/* open *", "unknown comment format.")]
    [InlineData("#define 1", "missing token.")]
    [InlineData("enum { A }", "missing token.")]
    [InlineData("#define A 1.5", "bad token.")]
    [InlineData("#define A 2 * 3", "bad token.")]
    [InlineData("enum { A B };", "bad enum")]
    [InlineData("enum { A,", "bad enum value name.")]
    [InlineData("enum { A = 4 / 2 };", "bad value token.")]
    [InlineData("enum { A = 1", "bad value token.")]
    [InlineData("enum { Early };", "dup name.")]
    [InlineData("#define A B", "undefined name B.")]
    public void AMalformedFileRaisesAndStoresNothing(string text, string error)
    {
        // A valid constant comes first, so the empty table at the end shows that even what was
        // read before the error is not stored.
        AddFile("constants.txt", "#define Early 1\n" + text);
        Lua($"local into = {{}} fails('{error}', Talvik.LoadXCode, into, 'constants') same(next(into), nil)");
        Assert.Equal([error], TakeLog(LogLevel.Error));
    }

    [Fact]
    public void AnythingMissingGivesFalse() => Lua("""
        same(Talvik.LoadXCode({}, "nowhere"), false, Talvik.LoadXCode({}), false)
        same(Talvik.LoadXCode(nil, "mb/define"), false)
        """);

    [Fact]
    public void RandomTextParsesOrFailsWithOneLoggedFormatError()
    {
        string[] pieces =
            ["#define A ", "enum {", "B", "C = ", "};", "}", ",", "-", "+", "0x", "7", "/", "*", "\n", "\0", "é", " "];
        // The fixed seed makes a failing text come up again on the next run.
        var random = new Random(5);
        for (int run = 0; run < 3000; run++)
        {
            string text = string.Concat(random.GetItems(pieces, random.Next(8)));
            Exception? failure = Record.Exception(() => LuaRgsXCode.Parse(text));
            Assert.True(failure is null or FormatException, $"{text}: {failure}");
            // Without a failure both sides are null. SingleOrDefault throws if a text logs more
            // than one error.
            Assert.Equal(failure?.Message, TakeLog(LogLevel.Error).SingleOrDefault());
        }
    }
}
