/*
 * Works out the named numbers of a constant file in one pass over its tokens. Parse scans the
 * whole text first, so a scanning error comes before any value is read. It then hands each
 * "#define" to ReadDefine and each "enum" to ReadEnum, which add up terms from ReadTerm and finish
 * with Store. Both kinds share m_kValues, so a value can use only names that stand above it, and a
 * repeated name is an error.
 */
using Grelvo.Core;

namespace Grelvo.LuaApi;

/// <summary>
/// Evaluates a constant file: "#define NAME value" lines and "enum { ... };" blocks as in a C header, where a value is
/// a sum of integers and earlier names.
/// </summary>
internal sealed partial class LuaRgsXCode
{
    private readonly List<TokenData> m_Tokens;
    private readonly Dictionary<string, double> m_kValues = new(2000);
    private int m_TokenPos;
    /// <summary>
    /// The value of the next enum member that has no "=": in "{ A, B = 5, C }", A is 0 and C is 6.
    /// </summary>
    private double m_EnumValue;

    private LuaRgsXCode(List<TokenData> tokens) => m_Tokens = tokens;

    private enum TokenType
    {
        /// <summary>
        /// Has to stay first: past the last token Current gives a default token, whose type is the
        /// zero member, and Parse stops on it.
        /// </summary>
        None,
        Define,
        Enum,
        Name,
        Digit,
        Eq,
        Add,
        Sub,
        Mul,
        Div,
        Semi,
        Comma,
        LCurly,
        RCurly,
    }

    private TokenData Current => m_TokenPos < m_Tokens.Count ? m_Tokens[m_TokenPos] : default;

    private bool IsAtMemberEnd => Current.mType is TokenType.Comma or TokenType.RCurly;

    /// <exception cref="FormatException">The text is malformed, which is logged too.</exception>
    public static Dictionary<string, double> Parse(string text)
    {
        var file = new LuaRgsXCode(new Scanner(text).ReadAll());
        while (file.Current.mType != TokenType.None)
        {
            if (file.Accept(TokenType.Define))
                file.ReadDefine();
            else if (file.Accept(TokenType.Enum))
                file.ReadEnum();
            else
                throw DbgReport("bad token.");
        }
        return file.m_kValues;
    }

    private static FormatException DbgReport(string message)
    {
        FWDebugUtil.LogError(message);
        return new FormatException(message);
    }

    private void ReadDefine()
    {
        string name = Expect(TokenType.Name).mName!;
        CheckIsNew(name);
        double sum = ReadTerm();
        // Line breaks are not tokens, so the value runs on for as long as a sign follows. ReadTerm
        // takes the sign itself, which is why a "-" term is added too: 5 - 2 is 5 + (-2).
        while (Current.mType is TokenType.Add or TokenType.Sub)
            sum += ReadTerm();
        Store(name, sum);
    }

    private void ReadEnum()
    {
        Accept(TokenType.Name);
        Expect(TokenType.LCurly);
        m_EnumValue = 0;
        // Store takes the comma behind a member, so one before the "}" is allowed. If the text
        // ends early, ReadMember raises an error, so the loop cannot hang.
        while (!Accept(TokenType.RCurly))
            ReadMember();
        Expect(TokenType.Semi);
    }

    private void ReadMember()
    {
        string name = Expect(TokenType.Name, "bad enum value name.").mName!;
        bool hasValue = Accept(TokenType.Eq);
        if (!hasValue && !IsAtMemberEnd)
            throw DbgReport("bad enum");
        CheckIsNew(name);

        // Terms side by side are added too. The scanner drops "|", so that is how "A | B" combines flags.
        double sum = hasValue ? ReadTerm() : m_EnumValue;
        while (!IsAtMemberEnd)
            sum += ReadTerm();
        Store(name, sum);
    }

    private double ReadTerm()
    {
        bool isNegated = !Accept(TokenType.Add) && Accept(TokenType.Sub);
        TokenData token = Current;
        double value = token.mValue;
        if (!Accept(TokenType.Digit) && !Accept(TokenType.Name))
            throw DbgReport("bad value token.");
        // Only a Name token carries mName, so a number keeps its mValue and a name has its 0
        // replaced by the stored value.
        if (token.mName is { } name && !m_kValues.TryGetValue(name, out value))
            throw DbgReport($"undefined name {name}.");

        // A subtraction, because negating 0 would give the scripts a "-0".
        return isNegated ? 0 - value : value;
    }

    private void CheckIsNew(string name)
    {
        if (m_kValues.ContainsKey(name))
            throw DbgReport("dup name.");
    }

    private void Store(string name, double value)
    {
        Accept(TokenType.Comma);
        m_kValues[name] = value;
        m_EnumValue = value + 1;
    }

    private bool Accept(TokenType type)
    {
        bool isNext = Current.mType == type;
        if (isNext)
            m_TokenPos++;
        return isNext;
    }

    /// <summary>
    /// Accept has already moved past the token, hence the - 1.
    /// </summary>
    private TokenData Expect(TokenType type, string error = "missing token.") =>
        Accept(type) ? m_Tokens[m_TokenPos - 1] : throw DbgReport(error);

    private readonly record struct TokenData(TokenType mType, double mValue = 0, string? mName = null);
}
