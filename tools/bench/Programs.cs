using System.Diagnostics;

namespace Grelvo.Bench;

/// <summary>The command lines of the programs that are measured from outside.</summary>
internal static class Programs
{
    public static ProcessStartInfo Bench(params string[] arguments) => Dotnet("Grelvo.Bench.dll", arguments);

    /// <summary>The very build that run.sh starts.</summary>
    public static ProcessStartInfo Game(params string[] arguments) =>
        Dotnet("../../Grelvo.Desktop/release/grelvo.dll", arguments);

    private static ProcessStartInfo Dotnet(string assembly, string[] arguments) =>
        new("dotnet", [Path.Join(AppContext.BaseDirectory, assembly), .. arguments]);
}
