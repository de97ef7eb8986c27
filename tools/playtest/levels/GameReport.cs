using System.Text.Json;
using System.Text.Json.Nodes;

namespace Grelvo.Playtest;

/// <summary>What came of one game.</summary>
public sealed record GameReport(GameOrder Order, Outcome Outcome)
{
    /// <summary>The player's moves, without those that the won sequence turns into rockets.</summary>
    public int Moves { get; init; }

    public int Score { get; init; }
    public int Frames { get; init; }

    /// <summary>The error lines logged during the game.</summary>
    public string[] Errors { get; init; } = [];

    /// <summary>Why the game is stuck or has crashed.</summary>
    public string? Trouble { get; init; }

    public bool HasFailed => Outcome is Outcome.Stuck or Outcome.Crashed;

    /// <summary>The line that the tool prints.</summary>
    public string ToLine() => new JsonObject
    {
        ["level"] = Order.File == null ? Order.LevelNo : Order.Name,
        ["seed"] = Order.Seed,
        ["outcome"] = JsonNamingPolicy.KebabCaseLower.ConvertName($"{Outcome}"),
        ["moves"] = Moves,
        ["score"] = Score,
        ["frames"] = Frames,
        ["errors"] = Errors.Length,
    }.ToJsonString();
}
