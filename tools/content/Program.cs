/*
 * Turns the command line into one action, runs it, and maps the outcome to an exit code. Main
 * builds the action as a lambda, so none of its work starts until Problems.Guard calls it; a
 * ContentException thrown anywhere below therefore ends up as a message, not a crash. A single
 * Problems object goes to the commands that read drawings and documents, and what they add to it
 * decides the exit code even when they finish. Build and Publish share one routine that differs
 * only in the output folder, while the other commands read the sources and print or draw from
 * them.
 */
using System.IO.Enumeration;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;
using SkiaSharp;

namespace Grelvo.Content;

/// <summary>The command line of the content tool. It is run from the repository's root.</summary>
internal static class Program
{
    /// <summary>
    /// Relative to the working directory, like the two output folders, which is why the tool has to
    /// start at the repository's root.
    /// </summary>
    private const string Sources = "content";
    private const string Output = "artifacts/content";

    // A release is built apart from the game that is built to play, with a cache of its own: a publisher who plays
    // after publishing plays what a plain build makes, not the release, and least of all one that players set aside.
    private const string ReleaseOutput = "artifacts/release";

    /// <summary>
    /// Printed only when no arm of the switch in Main fits the arguments, so a new command needs an
    /// entry in both places.
    /// </summary>
    private const string Usage = """
        usage: tools/content.sh COMMAND
          build                   makes artifacts/content/base.apk
          show NAME               prints a template with its bases, includes and parameters worked in
          sound NAME OUT.wav      renders a sound recipe
          sounds                  prints every sound's true peak and loudness beside its role's target
          sheet OUT.png [PATTERN...] [--zoom N] [--background #rrggbb]
                                  draws the sprites whose names or files match, as in "board/cube_*"
          tileset                 draws artifacts/content/tileset.png, which the level editor shows
          keys PRIVATE.pem        makes the key pair for updates; the public half is content/update/key.pem
          publish VERSION FOLDER --shipped APK --key PRIVATE.pem [--app VERSION]
                                  builds into artifacts/release, and writes what differs from the shipped
                                  archive as a signed update; artifacts/content is left as it was
        """;

    /// <summary>
    /// Returns 0 when no problem was recorded, 1 when at least one was, and 2 when the arguments
    /// fit no command.
    /// </summary>
    private static int Main(string[] args)
    {
        var problems = new Problems();
        // The list patterns check the number of arguments too: "show" without a name falls through
        // to null. Commands with a "rest" copy it to a list, because TakeOption removes what it
        // consumes.
        Action? command = args switch
        {
            ["build"] => () => Build(problems),
            ["show", string name] => () => Show(Find("templates", name, problems)),
            ["sound", string name, string output] => () => WaveFile.Write(
                output, new SoundRecipe(Find("sounds", name, problems)).Render(), SoundRecipe.SampleRate),
            ["sounds"] => () => Console.Write(SoundTable.Render(ReadAll("sounds", problems))),
            ["sheet", string output, .. string[] rest] => () => DrawSheet(output, [.. rest], problems),
            ["tileset"] => () => DrawTileset(problems),
            ["keys", string privateKey] => () => UpdateKey.Create(privateKey, Sources),
            ["publish", string version, string folder, .. string[] rest] =>
                () => Publish(version, folder, [.. rest], problems),
            _ => null,
        };
        if (command is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            // Guard handles ContentException alone, so file system failures pass through it to the
            // catch below.
            problems.Guard(command);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // A command was matched, so args[0] exists; the command's name stands where a file
            // would, as the exception is not tied to a source file.
            problems.Add(new ContentException(new Place(args[0]), failure.Message));
        }
        // Messages come without repeats and in ordinal order, so parallel work does not change the
        // report from run to run.
        foreach (string message in problems.Messages)
            Console.Error.WriteLine(message);
        return problems.Any ? 1 : 0;
    }

    private static void Build(Problems problems) => Build(Output, problems);

    /// <summary>Writes the archive into the folder given, and nothing outside it.</summary>
    private static void Build(string output, Problems problems)
    {
        // The cache lies inside the output folder, which gives the plain build and the release one
        // each.
        var cache = new BuildCache(Path.Combine(output, "cache"));
        // Without an archive the method stops here: the archive of an earlier run stays in place
        // and the cache is not pruned.
        if (new ContentBuild(Sources, cache, problems).Run() is not { } archive)
            return;
        AtomicFile.Write(Path.Combine(output, AppArchive.FileName), archive, DataFile.AnySize);
        cache.Prune();
    }

    /// <summary>
    /// The steps before the build check the options and paths, so that a wrong argument is reported
    /// before anything in the release folder changes.
    /// </summary>
    private static void Publish(string version, string folder, List<string> options, Problems problems)
    {
        string shipped = TakeFile(options, "--shipped");
        var writer = new UpdateWriter(folder, File.ReadAllText(TakeFile(options, "--key")));
        string app = TakeOption(options, "--app") ?? Device.Version;
        // The options taken above are gone from the list by now, so whatever is left is unknown.
        // An "--app" without a value also ends here, since TakeOption leaves it in the list.
        if (options is [string unknown, ..])
            throw new ContentException(new Place(unknown), "there is no such option");
        string release = Path.Combine(ReleaseOutput, AppArchive.FileName);
        // Must come before the build, which overwrites the release: the update would then be
        // compared with itself. Both sides are resolved, so a link or a relative path does not
        // hide that they are the same file.
        if (Resolved(shipped) == Resolved(release))
            throw new ContentException(new Place(shipped), "the release is built here; keep the shipped archive apart");

        Build(ReleaseOutput, problems);
        // Build returns nothing, so the shared problems tell whether it worked. Going on after a
        // failure could make an update from an archive that an earlier run left behind.
        if (problems.Any)
            return;
        UpdateManifest update = writer.Write(shipped, release, app, version);
        foreach (UpdateManifest.Entry file in update.Files)
            Console.WriteLine($"{file.Name}: {file.Size} bytes; patches: {file.Patches.Length}");
        foreach (string name in writer.LeftOut)
            Console.WriteLine($"{name} has changed too, but no update can carry it");
    }

    /// <summary>
    /// The path with each link along it followed, so that a link to the release, or a path through a link to its
    /// folder, reads as the release: building the release would replace what such a link shows.
    /// </summary>
    private static string Resolved(string path)
    {
        // Starts at the root and adds one part at a time, so each link is followed before the
        // parts below it are looked up.
        string full = Path.GetFullPath(path), resolved = Path.GetPathRoot(full)!;
        string[] parts = full[resolved.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (string part in parts)
        {
            string next = Path.Join(resolved, part);
            var info = new FileInfo(next);
            // The target is resolved again because its own folders may be links. With /a/link
            // pointing to /b, the path /a/link/x goes from /a to /b and then to /b/x. A part that
            // does not exist has no link target and is kept as written, so the release can be
            // compared before its first build.
            resolved = info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target
                ? Resolved(target.FullName)
                : next;
        }
        return resolved;
    }

    /// <summary>
    /// Expands the whole folder to get one document, so mistakes in its other files are reported
    /// too and make the exit code 1.
    /// </summary>
    private static DataNode Find(string folder, string name, Problems problems) =>
        ReadAll(folder, problems).Find(document => AssetNames.Comparer.Equals(document.Name, name))?.Root
        ?? throw new ContentException(new Place(Path.Combine(Sources, folder)), $"there is no \"{name}\"");

    /// <summary>
    /// Documents are expanded against the palette and the drawings, so even "show" and "sounds"
    /// read the art folder first.
    /// </summary>
    private static List<Document> ReadAll(string folder, Problems problems)
    {
        var art = new ArtLibrary(Path.Combine(Sources, "art"));
        return new DocumentSet(Path.Combine(Sources, folder), art.Palette, art.ReadAll(problems), problems).ExpandAll();
    }

    /// <summary>
    /// Parsed again only to get indented output.
    /// </summary>
    private static void Show(DataNode document) => Console.WriteLine(
        JsonNode.Parse(DataJson.Write(document))!.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    private static void DrawSheet(string output, List<string> patterns, Problems problems)
    {
        // Taking the options out first leaves only patterns in the list. The range test also turns
        // down NaN, which is neither above 0 nor below 100.
        if (!float.TryParse(TakeOption(patterns, "--zoom") ?? "1.5", out float zoom) || zoom is not (> 0 and < 100))
            throw new ContentException(new Place("--zoom"), "expected a number of pixels to the unit");
        if (!SKColor.TryParse(TakeOption(patterns, "--background") ?? "#3b4a78", out SKColor background))
            throw new ContentException(new Place("--background"), "expected a colour");

        List<Drawing> all = new ArtLibrary(Path.Combine(Sources, "art")).ReadAll(problems);
        // Without patterns "*" picks everything. Otherwise "cube_*", "board/cube_*" and "board"
        // each pick board/cube_red, because Matches wraps name and pattern in slashes. The file's
        // path without its extension is tried as well, so a file's name brings all its variants.
        // Distinct keeps a drawing once when several patterns match it; the order follows the
        // patterns.
        List<Drawing> chosen = [.. patterns.DefaultIfEmpty("*").SelectMany(pattern => all.Where(drawing =>
            Matches(pattern, drawing.Name, Path.ChangeExtension(drawing.Place.File, null)))).Distinct()];
        if (chosen.Count == 0)
            throw new ContentException(new Place(output), "no drawing matches");
        File.WriteAllBytes(output, new ContactSheet(zoom, background).Render(chosen, problems));
    }

    private static void DrawTileset(Problems problems)
    {
        List<Drawing> drawings = new ArtLibrary(Path.Combine(Sources, "art")).ReadAll(problems);
        var sheet = new TilesetSheet(Path.Combine(Sources, "levels", "tileset.json"), drawings);
        // Goes to the plain build's folder, beside the archive.
        AtomicFile.Write(Path.Combine(Output, "tileset.png"), sheet.Render(), DataFile.AnySize);
    }

    /// <summary>A pattern matches a whole name, its last parts, or a folder that it lies in.</summary>
    private static bool Matches(string pattern, params string[] names) => names.Any(name =>
        FileSystemName.MatchesSimpleExpression($"*/{pattern.Trim('/')}/*", $"/{name}/"));

    /// <summary>
    /// A missing option, one without a value and a path to no file all give the same error.
    /// </summary>
    private static string TakeFile(List<string> args, string name) =>
        TakeOption(args, name) is { } path && File.Exists(path)
            ? path
            : throw new ContentException(new Place(name), "expected the path of a file");

    private static string? TakeOption(List<string> args, string name)
    {
        // Only the first occurrence is taken; a repeated option stays in the list for the caller
        // to deal with.
        int index = args.IndexOf(name);
        if (index < 0 || index == args.Count - 1)
            return null;
        string value = args[index + 1];
        // Removes the name and its value together, so that neither is later read as a pattern or
        // an unknown option.
        args.RemoveRange(index, 2);
        return value;
    }
}
