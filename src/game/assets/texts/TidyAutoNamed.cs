namespace Grelvo.Assets;

/// <summary>Makes random player names. Each line of the name table is a list of parts; no table gives "".</summary>
public static class TidyAutoNamed
{
    private const int SurnameLine = 2;

    /// <summary>
    /// The patterns of <see cref="Get"/>: the lowest roll in a hundred that takes each, and the lines of the parts
    /// that follow one of line 0, counted from the gender's first line.
    /// </summary>
    private static readonly (int LowestRoll, int[] Lines)[] Patterns =
        [(85, [1]), (80, [2]), (40, [0, 1]), (0, [1, 1])];

    public static bool IsNull() => mb_autoname_sp.m_na == null;

    /// <summary>A first name, a point and a surname.</summary>
    public static string Get1(bool isBoy)
    {
        if (mb_autoname_sp.m_na is not { } table)
            return "";
        Random random = NewRandom();
        return $"{Pick(table, isBoy ? 0 : 1, random)}.{Pick(table, SurnameLine, random)}";
    }

    /// <summary>Two or three parts run together, from a table of seven lines.</summary>
    public static string Get(bool isBoy)
    {
        if (mb_autoname_sp.m_na is not { } table)
            return "";
        Random random = NewRandom();
        int roll = random.Next() % 100;
        int genderOffset = isBoy ? 1 : 4;
        int[] lines = Patterns.First(pattern => roll >= pattern.LowestRoll).Lines;
        return Pick(table, 0, random) + string.Concat(lines.Select(line => Pick(table, genderOffset + line, random)));
    }

    private static Random NewRandom()
    {
        long ticks = Clock.UtcNow.ToLocalTime().Ticks;
        return new Random((int)ticks | (int)(ticks >> 32));
    }

    private static string? Pick(Excel.Table table, int line, Random random) =>
        table[line][random.Next() % table.Fields!.Count];
}
