using System.Text.Json.Nodes;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using SkiaSharp;

namespace Grelvo.Platform;

/// <summary>Has other threads pay for the first use of the slow libraries while the window is being opened.</summary>
public static class Warmup
{
    /// <summary>Nothing waits for it, and the game does the same without it.</summary>
    public static void Start()
    {
        foreach (Action job in (Action[])[UseJson, UseTypes, UseFonts])
            Task.Run(job);
    }

    private static void UseJson()
    {
        Json.Read<Dictionary<string, string>>(Json.Write(new JsonObject { ["key"] = "value" }));
        Json.Overwrite("""{"Item1": 1, "Item2": "text", "Item3": [true]}""", (0, "", new List<bool>()));
    }

    private static void UseTypes() => AuthoredMember.Of(AuthoredTypes.Find(nameof(Label), typeof(Component))!);

    /// <summary>
    /// Readies the font manager that <see cref="Font"/> makes its typefaces with. Making it reads the system's fonts
    /// once; a font or paint without a typeface would have the library make a second manager and read them again.
    /// </summary>
    private static void UseFonts() => _ = Font.Typefaces;
}
