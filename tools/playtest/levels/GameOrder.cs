namespace Grelvo.Playtest;

/// <summary>One game for the bot to play: a shipped level by its number, or else a level file.</summary>
public sealed record GameOrder(int Seed)
{
    /// <summary>What a level file is played as: a level with no tutorial, and no booster locked or free.</summary>
    public const int PlainLevelNo = 20;

    public int LevelNo { get; init; } = PlainLevelNo;
    public string? File { get; init; }

    /// <summary>Whether the bot has boosters, pre-level items and the coins for more moves, and uses them.</summary>
    public bool WithBoosters { get; init; }

    /// <summary>The folder for pictures of the game's start and end.</summary>
    public string? Shots { get; init; }

    public string Name => Path.GetFileNameWithoutExtension(File) ?? $"{LevelNo}";
}
