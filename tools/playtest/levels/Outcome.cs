namespace Grelvo.Playtest;

/// <summary>How a game that the bot played came to its end.</summary>
public enum Outcome
{
    Won,
    Lost,

    /// <summary>Moves are left, but nothing can be tapped and a reshuffle does not help.</summary>
    NoMove,

    /// <summary>The game refused the level file.</summary>
    Rejected,

    /// <summary>The board does not settle, holds a counter at rest, or neither takes a move nor ends.</summary>
    Stuck,

    /// <summary>An exception reached the bot, or the process died.</summary>
    Crashed,
}
