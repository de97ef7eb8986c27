/*
 * Runs one playtest command per process and turns its outcome into an exit code. The first word
 * picks the command, and the words after it become the arguments that the command reads. Each
 * command returns a bool, which decides between exit codes 0 and 1, while a failure that it throws
 * is caught here and printed as a reason. Two of the commands are left out of the usage text;
 * ApiCommand starts one of them itself, in child processes of this same program.
 */
namespace Grelvo.Playtest;

/// <summary>Plays the real game with no window and a stepped clock.</summary>
internal static class Program
{
    private const int Success = 0;
    private const int Failed = 1;
    private const int BadUsage = 2;

    private const string Usage = """
        Usage: tools/playtest.sh COMMAND [--data-dir DIR]

          levels [DIR] [--seeds N] [--shots OUT] [--only LEVEL] [--boosters]
              lets a bot play each shipped level, or each level file in DIR, and prints a line of JSON for each game;
              with --boosters it also spends boosters, pre-level items and coins for more moves
          generate DIR [--count N] [--first SEED] [--odd]
              writes N random levels into DIR, from seed SEED on; with --odd they are loadable but odd: tiles that
              are no items, no move limit, and drop groups of toys, dolls, bombs or balloons, capped and conditional
          tour [OUT] [--size WxH] [--film]
              walks through every screen by touch, as in a window of that size, and saves a PNG of each into OUT;
              with --film it also saves the frames of what moves
          api [--calls N] [--seed N] [--only TEXT]
              calls every Lua function of the program, or those with TEXT in their names, with bad arguments (at most
              N times each), and prints a line of JSON for each
          lua FILE [--seconds N] [--shot PNG]
              runs FILE in the main Lua state once the first scene has loaded, then plays on for N seconds
          update [APK] [--show EXPRESSION] [--shot PNG]
              goes through the updater to the lobby, as the application with that archive would, and stays until
              a new update has proved itself; prints what the lobby shows and the value of a Lua expression

        Each run has a fresh data folder, unless it is given one.
        """;

    private static int Main(string[] words)
    {
        // Made even when --data-dir names another folder, so the cleanup below has no case to tell
        // apart.
        DirectoryInfo scratch = Directory.CreateTempSubdirectory("grelvo-playtest-");
        try
        {
            var arguments = new Arguments(words.Skip(1));
            string dataFolder = arguments.Option("--data-dir") ?? scratch.FullName;
            // With no words at all, FirstOrDefault gives null, which has its own arm and so ends
            // in the usage text.
            bool passed = words.FirstOrDefault() switch
            {
                "levels" => LevelsCommand.Run(arguments, dataFolder),
                "generate" => LevelsCommand.Generate(arguments),
                Worker.Command => Worker.Serve(dataFolder),
                "tour" => TourCommand.Run(arguments, dataFolder),
                "api" => ApiCommand.Run(arguments, dataFolder),
                ApiWorker.Command => ApiWorker.Serve(arguments, dataFolder),
                "lua" => LuaCommand.Run(arguments, dataFolder),
                "update" => UpdateCommand.Run(arguments, dataFolder),
                null => throw new FormatException("no command"),
                string other => throw new FormatException($"unknown command '{other}'"),
            };
            return passed ? Success : Failed;
        }
        catch (FormatException problem)
        {
            // Commands throw FormatException too, as lua does without a file, so a bad operand
            // found late still exits with 2.
            return Fail(BadUsage, $"{problem.Message}\n\n{Usage}");
        }
        catch (Exception problem) when (problem is PlaytestException or IOException or UnauthorizedAccessException)
        {
            return Fail(Failed, problem.Message);
        }
        finally
        {
            // Only the temporary folder goes; one given by --data-dir stays, with whatever the run
            // wrote there.
            scratch.Delete(recursive: true);
        }
    }

    private static int Fail(int exitCode, string reason)
    {
        // Must stay off standard output: ApiCommand reads a worker's output line by line, and
        // would take this text for the name of a call.
        Console.Error.WriteLine($"playtest: {reason}");
        return exitCode;
    }
}
