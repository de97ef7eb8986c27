/*
 * Turns the text of a constant file into the token list that Parse evaluates. ReadAll loops over
 * mRest, the text not yet read: comments are tried first, then ReadToken chooses a reader by what
 * stands in front. Text leaves mRest through Take alone, and each pass takes at least one
 * character or throws, which is what ends the loop.
 */
namespace Grelvo.LuaApi;

internal sealed partial class LuaRgsXCode
{
    /// <summary>Cuts a text into tokens. A character that belongs to none is skipped, and numbers wrap.</summary>
    private ref struct Scanner(ReadOnlySpan<char> text)
    {
        private ReadOnlySpan<char> mRest = text;

        public List<TokenData> ReadAll()
        {
            var tokens = new List<TokenData>(4000);
            while (!mRest.IsEmpty)
            {
                // Comments go before ReadToken, which would give out the "/" of "//" as a Div.
                if (Skip("//"))
                    SkipLineComment();
                else if (Skip("/*"))
                    SkipBlockComment();
                else if (ReadToken() is { mType: not TokenType.None } token)
                    tokens.Add(token);
            }
            return tokens;
        }

        private TokenData ReadToken()
        {
            if (Skip("#define"))
                return new TokenData(TokenType.Define);
            // The order matters. Read as a decimal, "0x1F" would become 0 and the name "x1F"; and
            // digits go before names because IsNamePart accepts digits too.
            if (Skip("0x"))
                return ReadNumber(TakeWhile(char.IsAsciiHexDigit), radix: 16);
            if (char.IsAsciiDigit(mRest[0]))
                return ReadDecimal();
            if (IsNamePart(mRest[0]))
                return ReadName();

            // A "#" that does not begin "#define" is an error. None, as for a space or a bracket,
            // tells ReadAll to drop the character.
            return new TokenData(Take(1)[0] switch
            {
                '#' => throw DbgReport("bad format."),
                '=' => TokenType.Eq,
                '+' => TokenType.Add,
                '-' => TokenType.Sub,
                '*' => TokenType.Mul,
                '/' => TokenType.Div,
                ';' => TokenType.Semi,
                ',' => TokenType.Comma,
                '{' => TokenType.LCurly,
                '}' => TokenType.RCurly,
                _ => TokenType.None,
            });
        }

        private TokenData ReadDecimal()
        {
            TokenData number = ReadNumber(TakeWhile(char.IsAsciiDigit), radix: 10);
            // One suffix letter is dropped, so "10L" is 10 and not 10 followed by a name "L".
            if (mRest is ['L' or 'U' or 'f', ..])
                Take(1);
            return number;
        }

        private TokenData ReadName()
        {
            ReadOnlySpan<char> name = TakeWhile(IsNamePart);
            return name is "enum" ? new TokenData(TokenType.Enum) : new TokenData(TokenType.Name, 0, name.ToString());
        }

        private void SkipLineComment() => TakeWhile(letter => letter is not ('\n' or '\r' or '\0'));

        private void SkipBlockComment()
        {
            int length = mRest.IndexOf("*/");
            if (length < 0 || Take(length + 2).Contains('\0'))
                throw DbgReport("unknown comment format.");
        }

        private bool Skip(string start)
        {
            bool isNext = mRest.StartsWith(start);
            if (isNext)
                Take(start.Length);
            return isNext;
        }

        private ReadOnlySpan<char> TakeWhile(Func<char, bool> belongs)
        {
            int length = 0;
            while (length < mRest.Length && belongs(mRest[length]))
                length++;
            return Take(length);
        }

        private ReadOnlySpan<char> Take(int length)
        {
            ReadOnlySpan<char> taken = mRest[..length];
            mRest = mRest[length..];
            return taken;
        }

        private static bool IsNamePart(char letter) => char.IsAsciiLetterOrDigit(letter) || letter == '_';

        private static TokenData ReadNumber(ReadOnlySpan<char> digits, int radix)
        {
            // Callers pass only digits of the radix, so IndexOf finds each one: "1F" gives 1, then
            // 1 * 16 + 15 = 31. "FFFFFFFF" wraps to -1, and no digits at all give 0.
            int value = 0;
            foreach (char digit in digits)
                value = unchecked(value * radix + "0123456789abcdef".IndexOf(char.ToLowerInvariant(digit)));
            return new TokenData(TokenType.Digit, value);
        }
    }
}
