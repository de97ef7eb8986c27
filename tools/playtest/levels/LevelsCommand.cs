/*
 * Turns command-line arguments into a list of games and plays them on several workers, or fills a
 * folder with generated levels for a later run. Run expands levels and seeds into an array of
 * orders, and Play shares that array out through a queue. Each thread drives its own worker and
 * files a report under the order's place, while the calling thread prints the reports by place,
 * whichever game ends first.
 */
using System.Collections.Concurrent;

namespace Grelvo.Playtest;

/// <summary>Lets the bot play levels, spread over worker processes, and prints a line for each game in order.</summary>
internal static class LevelsCommand
{
    /// <summary>True when no game was stuck or crashed.</summary>
    public static bool Run(Arguments arguments, string dataFolder)
    {
        int seeds = arguments.Count("--seeds", 1);
        string? only = arguments.Option("--only");
        var settings = new GameOrder(Seed: 0)
        {
            WithBoosters = arguments.Flag("--boosters"),
            Shots = arguments.Option("--shots"),
        };
        string? folder = arguments.Operand();

        // Seeds vary fastest: two levels with "--seeds 3" give six games, seeds 1 to 3 of the
        // first level and then of the second. The seed 0 in the settings is always replaced here.
        GameOrder[] orders =
        [
            .. from level in folder == null ? ShippedLevels(settings, dataFolder) : LevelFiles(settings, folder)
               where only == null || level.Name == only
               from seed in Enumerable.Range(1, seeds)
               select level with { Seed = seed },
        ];
        return orders.Length > 0 ? Play(orders, dataFolder) : throw new PlaytestException("there is no game to play");
    }

    /// <summary>Writes random levels into a folder, for <see cref="Run"/> to play.</summary>
    public static bool Generate(Arguments arguments)
    {
        int count = arguments.Count("--count", 100);
        int first = arguments.Count("--first", 1);
        bool isOdd = arguments.Flag("--odd");
        string folder = arguments.Operand() ?? throw new FormatException("generate needs a folder");
        Directory.CreateDirectory(folder);
        string prefix = isOdd ? "odd" : "random";
        // The seed names the file, so "--first 5 --count 3" writes 0005 to 0007. The zero padding
        // keeps ordinal file order equal to seed order up to 9999.
        for (int seed = first; seed < first + count; seed++)
        {
            File.WriteAllText(
                Path.Combine(folder, $"{prefix}_{seed:0000}.json"), LevelGenerator.Generate(seed, isOdd).ToJson());
        }
        return true;
    }

    /// <summary>
    /// The count is fetched before the game is disposed, so the lazy sequence returned needs only a
    /// number.
    /// </summary>
    private static IEnumerable<GameOrder> ShippedLevels(GameOrder settings, string dataFolder)
    {
        using HeadlessGame game = HeadlessGame.Start(dataFolder);
        game.RunUntilSceneLoaded();
        int count = game.Evaluate<int>("Design.LevelCount()");
        return Enumerable.Range(1, count).Select(levelNo => settings with { LevelNo = levelNo });
    }

    private static IEnumerable<GameOrder> LevelFiles(GameOrder settings, string folder) =>
        Directory.GetFiles(folder, "*.json")
            .Where(file => Path.GetFileName(file) != "tileset.json")
            .Order(StringComparer.Ordinal)
            .Select(file => settings with { File = file });

    private static bool Play(GameOrder[] orders, string dataFolder)
    {
        var waiting = new ConcurrentQueue<(int Place, GameOrder Order)>(orders.Index());
        TaskCompletionSource<GameReport>[] reports = [.. orders.Select(_ => new TaskCompletionSource<GameReport>())];
        // No more threads than games: three orders on eight processors start three. Each has its
        // own folder, so workers don't share one.
        Thread[] threads =
        [
            .. Enumerable.Range(1, Math.Min(orders.Length, Environment.ProcessorCount))
                .Select(number => new Thread(() => Feed(Path.Combine(dataFolder, $"worker{number}")))),
        ];
        Array.ForEach(threads, thread => thread.Start());

        // Blocks on each report in turn. Count goes through them all, so a failure doesn't cut the
        // printing short.
        int failures = reports.Select(report => report.Task.Result).Count(report => Print(report).HasFailed);
        Array.ForEach(threads, thread => thread.Join());
        return failures == 0;

        void Feed(string workerFolder)
        {
            using var worker = new Worker(workerFolder);
            while (waiting.TryDequeue(out (int Place, GameOrder Order) next))
                reports[next.Place].SetResult(worker.Play(next.Order));
        }
    }

    private static GameReport Print(GameReport report)
    {
        Console.WriteLine(report.ToLine());
        // OfType drops a null Trouble.
        foreach (string line in report.Errors.Append(report.Trouble).OfType<string>())
            Console.Error.WriteLine($"level {report.Order.Name}, seed {report.Order.Seed}: {line}");
        return report;
    }
}
