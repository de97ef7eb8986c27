using System.IO.Enumeration;
using SkiaSharp;

namespace Grelvo.Content;

/// <summary>The command line of the content tool. It is run from the repository's root.</summary>
internal static class Program
{
    private const string Sources = "content";

    private const string Usage = """
        usage: tools/content.sh COMMAND
          sheet OUT.png [PATTERN...] [--zoom N] [--background #rrggbb]
                                  draws the sprites whose names or files match, as in "board/cube_*"
        """;

    private static int Main(string[] args)
    {
        var problems = new Problems();
        Action? command = args switch
        {
            ["sheet", string output, .. string[] rest] => () => DrawSheet(output, [.. rest], problems),
            _ => null,
        };
        if (command is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        problems.Guard(command);
        foreach (string message in problems.Messages)
            Console.Error.WriteLine(message);
        return problems.Any ? 1 : 0;
    }

    private static void DrawSheet(string output, List<string> patterns, Problems problems)
    {
        if (!float.TryParse(TakeOption(patterns, "--zoom") ?? "1.5", out float zoom) || zoom is not (> 0 and < 100))
            throw new ContentException(new Place("--zoom"), "expected a number of pixels to the unit");
        if (!SKColor.TryParse(TakeOption(patterns, "--background") ?? "#3b4a78", out SKColor background))
            throw new ContentException(new Place("--background"), "expected a colour");

        var art = new ArtLibrary(Path.Combine(Sources, "art"));
        var all = problems.Map(art.Files, file => art.Read(file).Select(drawing => (file, drawing)).ToList())
            .SelectMany(drawings => drawings).ToList();
        List<Drawing> chosen = [.. patterns.DefaultIfEmpty("*")
            .SelectMany(pattern => all.Where(each => Matches(pattern, each.drawing.Name, each.file.Name)))
            .Select(each => each.drawing).Distinct()];
        if (chosen.Count == 0)
            throw new ContentException(new Place(output), "no drawing matches");
        File.WriteAllBytes(output, new ContactSheet(zoom, background).Render(chosen, problems));
    }

    /// <summary>A pattern matches a whole name, its last parts, or a folder that it lies in.</summary>
    private static bool Matches(string pattern, params string[] names) => names.Any(name =>
        FileSystemName.MatchesSimpleExpression($"*/{pattern.Trim('/')}/*", $"/{name}/"));

    private static string? TakeOption(List<string> args, string name)
    {
        int index = args.IndexOf(name);
        if (index < 0 || index == args.Count - 1)
            return null;
        string value = args[index + 1];
        args.RemoveRange(index, 2);
        return value;
    }
}
