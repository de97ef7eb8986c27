/*
 * Turns the command line into one immutable record that the program reads as it starts. Parse
 * works through a queue of arguments: a name picks the property to set, and a name that needs a
 * value takes the next argument off the same queue. The first mistake ends the parse with a
 * FormatException, whose message the program prints before it exits.
 */
using System.Globalization;
using Grelvo.App;

namespace Grelvo.Desktop;

/// <summary>What the command line asks for.</summary>
internal sealed record Options
{
    /// <summary>
    /// Nothing ties this text to the parser: a new option or default has to be changed in both.
    /// </summary>
    public const string Usage = """
        Usage: run.sh [--data-dir DIR] [--size WxH] [--mode develop|updater] [--log] [--help]

          --data-dir DIR  keep the saved game and downloads in DIR (default: $XDG_DATA_HOME/grelvo)
          --size WxH      open the window at this size (default: as large as fits the display)
          --mode MODE     develop starts the game at once (the default); updater looks for updates first
          --log           write the game's log to the console
          --help          show this text
        """;

    public string? DataFolder { get; private init; }

    public (int Width, int Height)? Size { get; private init; }

    public GameChoose Mode { get; private init; } = GameChoose.Develop;

    public bool Log { get; private init; }

    public bool Help { get; private init; }

    /// <exception cref="FormatException">With a line that tells the user what is wrong.</exception>
    public static Options Parse(IEnumerable<string> arguments)
    {
        var options = new Options();
        var rest = new Queue<string>(arguments);
        while (rest.TryDequeue(out string? name))
        {
            // Each match copies the record with one property changed, so the last of a repeated
            // option wins. A mistake after --help still throws.
            options = name switch
            {
                "--data-dir" => options with { DataFolder = TakeValue(name, rest) },
                "--size" => options with { Size = ParseSize(TakeValue(name, rest)) },
                "--mode" => options with { Mode = ParseMode(TakeValue(name, rest)) },
                "--log" => options with { Log = true },
                "--help" => options with { Help = true },
                _ => throw new FormatException($"unknown option '{name}'"),
            };
        }
        return options;
    }

    /// <summary>
    /// An option in the value's place counts as a missing value: "--data-dir --log" fails instead
    /// of naming a folder "--log".
    /// </summary>
    private static string TakeValue(string name, Queue<string> rest) =>
        rest.TryDequeue(out string? value) && value != "" && !value.StartsWith("--", StringComparison.Ordinal)
            ? value
            : throw new FormatException($"{name} needs a value");

    /// <summary>
    /// "1x2x3" splits into three parts and "800X600" into one, so both fail.
    /// </summary>
    internal static (int Width, int Height) ParseSize(string text) =>
        text.Split('x') is [string width, string height] && IsSide(width, out int w) && IsSide(height, out int h)
            ? (w, h)
            : throw new FormatException(
                $"--size takes WxH with sides from {SdlWindow.MinSide} to {Texture.MaxSide}, not '{text}'");

    /// <summary>
    /// Digits only: a sign, a space or a number too large for an int fails.
    /// </summary>
    private static bool IsSide(string text, out int side) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side)
        && side is >= SdlWindow.MinSide and <= Texture.MaxSide;

    private static GameChoose ParseMode(string text) => text switch
    {
        "develop" => GameChoose.Develop,
        "updater" => GameChoose.Updater,
        _ => throw new FormatException($"--mode takes develop or updater, not '{text}'"),
    };
}
