using System.Text.Json.Nodes;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using SkiaSharp;

namespace Grelvo.Platform;

/// <summary>Has other threads pay for the first use of the slow libraries while the window is being opened.</summary>
public static class Warmup
{
    /// <summary>Nothing waits for it, and the game does the same without it.</summary>
    /// <param name="more">The game's own jobs, run alike.</param>
    public static void Start(params Action[] more)
    {
        foreach (Action job in (Action[])[UseJson, UseTypes, UseFonts, .. more])
            Task.Run(job);
    }

    /// <summary>The calls that the start makes: preferences, a tree, and a stored record read over its defaults.</summary>
    private static void UseJson()
    {
        Json.Read<Dictionary<string, string>>(Json.Write(new JsonObject { ["key"] = "value" }));
        var sample = new Sample();
        Json.Overwrite(Json.Write(sample), sample);
    }

    private static void UseTypes() => AuthoredMember.Of(AuthoredTypes.Find(nameof(Label), typeof(Component))!);

    /// <summary>
    /// Readies the font manager that <see cref="Font"/> makes its typefaces with. Making it reads the system's fonts
    /// once; a font or paint without a typeface would have the library make a second manager and read them again.
    /// </summary>
    private static void UseFonts() => _ = Font.Typefaces;

    /// <summary>A record of the kinds of field that the stored ones have.</summary>
    internal sealed class Sample
    {
        public bool Flag = true;
        public int Number = 1;
        public string Text = "text";
        public string[] Texts = ["text"];
    }
}
