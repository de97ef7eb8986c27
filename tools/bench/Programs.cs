using System.Diagnostics;

namespace Grelvo.Bench;

/// <summary>The command lines of the programs that are measured from outside.</summary>
internal static class Programs
{
    public static ProcessStartInfo Bench(params string[] arguments) => Start("Grelvo.Bench", arguments);

    /// <summary>The very build that run.sh starts.</summary>
    public static ProcessStartInfo Game(params string[] arguments) =>
        Start("../../Grelvo.Desktop/release/grelvo", arguments);

    private static ProcessStartInfo Start(string program, string[] arguments) =>
        new(Path.Join(AppContext.BaseDirectory, program), arguments);
}
