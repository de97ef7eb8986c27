using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

/// <summary>
/// The bot plays odd levels that still load, spending boosters and buying moves: each game comes to its end, and the
/// board is at rest after every move, with nothing in the air and each toy on it counted for the drops.
/// </summary>
public sealed class OddLevelTests(ITestOutputHelper output) : IDisposable
{
    private const int FullCount = 10_000;
    private const int Share = 40;

    /// <summary>Levels for one process, which has a few minutes.</summary>
    private const int Batch = 500;

    /// <summary>
    /// Levels that were once stuck, held items in the air, played on past their limit or could not be won: emptied by a
    /// deal anew, dealt anew for ever, read with drops that could never enter the board, with a move limit written with
    /// a sign or a blank, asking for balloons of one colour and of any colour, dealt anew while the bot armed a
    /// booster, which a special item then refused, or shuffled with a cube into a closed bag. They are kept as files,
    /// the generated ones named by their seed, since the generator makes other levels from a seed as it grows.
    /// </summary>
    private static readonly string sOnceFailed = Path.Join(AppContext.BaseDirectory, "faults", "odd-levels");

    private static readonly string[] sFaults = ["hangs in the air", "has not settled", "stand on it"];

    private readonly PlaytestRun mRun = new();

    public void Dispose() => mRun.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelsThatOnceFailedComeToAnEndAtRest(bool withBoosters)
    {
        string folder = Path.Join(mRun.DataFolder, "once-failed");
        Directory.CreateDirectory(folder);
        string[] levels = Directory.GetFiles(sOnceFailed, "*.json");
        foreach (string level in levels)
            File.Copy(level, Path.Join(folder, Path.GetFileName(level)));

        JsonNode[] games = Play(folder, levels.Length, withBoosters);
        Assert.Contains("rejected", games.Select(Outcome));

        // Five yellow balloons meet both a goal of five yellow balloons and one of five of any colour.
        Assert.Equal("won", Outcome(games.Single(game => $"{game["level"]}" == "balloons-both-goals")));
        if (!withBoosters)
        {
            Assert.All(games.Where(game => $"{game["level"]}".StartsWith("maxmoves-", StringComparison.Ordinal)),
                game => Assert.Equal(("lost", 5), (Outcome(game), (int)game["moves"]!)));

            // Its one cube can pair only with a cube in a bag of a colour that no group drops.
            JsonNode bagged = games.Single(game => $"{game["level"]}" == "bagged-partner");
            Assert.Equal(("no-move", 0), (Outcome(bagged), (int)bagged["moves"]!));

            // Its balloon in a closed bag stays where it is, and the shuffle pairs the two cubes beside the free one.
            JsonNode closed = games.Single(game => $"{game["level"]}" == "balloon-in-a-closed-bag");
            Assert.Equal(("won", 1), (Outcome(closed), (int)closed["moves"]!));
        }
    }

    [Fact]
    public void OddLevelsComeToAnEndAtRest()
    {
        int first = (FaultRun.Seed - 1) * FullCount + 1;
        int count = FaultRun.Size(Share, FullCount);
        List<string> outcomes = [];
        for (int start = first; start < first + count; start += Batch)
        {
            string folder = Path.Join(mRun.DataFolder, $"odd{start}");
            int size = Math.Min(Batch, first + count - start);
            Generate(folder, start, size);
            outcomes.AddRange(Play(folder, size).Select(Outcome));
            Directory.Delete(folder, recursive: true);
        }

        output.WriteLine($"{count} odd levels from seed {first}: {FaultRun.Tally(outcomes)}");
        Assert.True(outcomes.Distinct().Count() > 2, FaultRun.Tally(outcomes));
    }

    private void Generate(string folder, int first, int count) =>
        Assert.Equal(0, mRun.Run("generate", folder, "--odd", "--first", $"{first}", "--count", $"{count}").ExitCode);

    /// <summary>The games, after checking that none was stuck or crashed and none logged a board at fault.</summary>
    private JsonNode[] Play(string folder, int games, bool withBoosters = true)
    {
        string[] boosters = withBoosters ? ["--boosters"] : [];
        PlaytestRun.Result result = mRun.Run(["levels", folder, .. boosters]);
        string[] faults = [.. result.Errors.Split('\n').Where(line => sFaults.Any(line.Contains))];
        Assert.True(result.ExitCode == 0 && faults is [], $"Exit code {result.ExitCode}:\n{string.Join('\n', faults)}\n"
            + result.Output);

        JsonNode[] played = [.. result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Parse)];
        Assert.Equal(games, played.Length);
        return played;
    }

    private static JsonNode Parse(string line) => JsonNode.Parse(line)!;

    private static string Outcome(JsonNode game) => $"{game["outcome"]}";
}
