/*
 * Runs the levels command and reads its output, which has one JSON object per line for each game.
 * The levels come from the generate command, from the shipped content when no folder is given, or
 * from sketches that Write places below the run's data folder.
 */
using System.Text.Json.Nodes;
using Grelvo.Boards;
using Grelvo.Tests.Boards;

namespace Grelvo.Tests.Tools;

public sealed class LevelsCommandTests : IDisposable
{
    private readonly PlaytestRun mRun = new();

    /// <summary>
    /// Write and the direct WriteFile call spell this folder out as levels/, so the three have to
    /// change together.
    /// </summary>
    private string Folder => Path.Join(mRun.DataFolder, "levels");

    public void Dispose() => mRun.Dispose();

    [Fact]
    public void GeneratedLevelsArePlayedToTheirEndWithoutAFault()
    {
        const int Levels = 40;
        mRun.Run("generate", Folder, "--count", $"{Levels}").AssertPassed();
        PlaytestRun.Result result = mRun.Run("levels", Folder, "--boosters");

        result.AssertPassed();
        string[] outcomes = [.. Lines(result).Select(line => $"{line["outcome"]}")];
        Assert.Equal(Levels, outcomes.Length);
        // Both outcomes must occur among the 40 games; others, such as no-move, are allowed here
        // but not for the shipped levels below.
        Assert.Superset(new HashSet<string> { "won", "lost" }, outcomes.ToHashSet());
    }

    [Fact]
    public void EveryShippedLevelIsWonOrLostWithoutAnError()
    {
        PlaytestRun.Result result = mRun.Run("levels");

        result.AssertPassed();
        Assert.Equal(LevelDesignTests.LevelCount, Lines(result).Count());
        Assert.All(Lines(result), line => Assert.Matches("^(won|lost)$", $"{line["outcome"]}"));
    }

    [Fact]
    public void EachGameHasALineWithItsOutcome()
    {
        Write("a", new LevelSketch("RRB").With("redcube", 2));
        Write("b", new LevelSketch("RR", "RR", "RR").With("bluecube", 2).With("maxMoves", 1).Drops("R"));
        Write("c", new LevelSketch("R#R").With("bluecube", 2).With("maxMoves", 5).Drops("R"));
        Write("d", new LevelSketch("R").With("bluecube", 2).With("maxMoves", 5).Drops("R"));
        mRun.WriteFile("levels/e.json", "[]");
        Write("f", new LevelSketch("RRB").With("redcube", 2).With("maxMoves", int.MaxValue).Drops("R"));
        PlaytestRun.Result result = mRun.Run("levels", Folder);

        // Two of the six levels are rejected, and the command still ends with 0.
        Assert.Equal(0, result.ExitCode);
        // Each text is level, outcome, moves and errors: b loses after the one move it is allowed,
        // and e is rejected because its JSON is an array.
        Assert.Equal(
            ["a won 1 0", "b lost 1 0", "c no-move 0 0", "d no-move 0 0", "e rejected 0 1", "f rejected 0 1"],
            Lines(result).Select(line => $"{line["level"]} {line["outcome"]} {line["moves"]} {line["errors"]}"));
    }

    /// <summary>
    /// Each line left after dropping empty ones must be JSON, or Parse throws. The query is lazy
    /// and parses again each time it is walked.
    /// </summary>
    private static IEnumerable<JsonNode> Lines(PlaytestRun.Result result) =>
        result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonNode.Parse(line)!);

    private void Write(string name, LevelSketch sketch) => mRun.WriteFile($"levels/{name}.json", sketch.ToJson());
}
