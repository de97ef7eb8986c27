/*
 * Holds a whole content folder as a dictionary from relative path to text, which a test can change
 * before Write puts it on disk. The entries depend on each other: the templates ask for
 * toys/red_tile, which is drawn by the tile with its hue variants, whose colours come from the
 * palette, and the sound table names both recipes. Renaming one entry therefore means changing
 * those that refer to it.
 */
namespace Grelvo.Tests.Content;

/// <summary>
/// A small set of content sources that uses each kind of file once: art with a palette and variants, templates that
/// build on each other, two sounds, a script, tables, a text, and the updater's routes and screen.
/// </summary>
internal static class SmallSources
{
    /// <summary>
    /// Members without outer braces, because GameUpdater.json places them after a member of its
    /// own. That entry is a string with two dollar signs, so C# fills in the doubled braces around
    /// Screen; in the plain strings the doubled braces around main and ink stay in the text.
    /// </summary>
    private const string Screen = """
        "UiRoot": {}, "Label": {}, "/Bar": { "ProgressBar": {} },
        "GameUpdater": { "m_VersionLabel": ".", "m_ProgressText": ".", "m_PromptTitle": ".", "m_ProgressBar": "Bar" }
        """;

    /// <summary>A fresh copy, for a test to change.</summary>
    public static Dictionary<string, string> Make() => new()
    {
        ["art/palette.json"] = """
            { "colors": { "ink": "#102030" },
              "variants": { "hue": { "red": { "main": "#ff0000" }, "blue": { "main": "#0000ff" } } } }
            """,
        ["art/defs.svg"] = """<svg><linearGradient id="paint"><stop stop-color="{{main}}"/></linearGradient></svg>""",
        ["art/toys/deep/@_tile.svg"] = """
            <svg viewBox="0 0 8 8" data-variants="hue" data-pivot="0 1" data-border="2 0 0 4">
              <rect width="4" height="8" fill="url(#paint)"/>
            </svg>
            """,
        ["art/textures/png/Pair.svg"] = """
            <svg viewBox="0 0 16 8" data-scale="1">
              <use href="toys/deep/@_tile.svg" data-variant="red"/>
              <use href="toys/deep/@_tile.svg" x="8" data-variant="blue"/>
            </svg>
            """,
        ["templates/Game/_Toy.json"] = """
            { "params": { "order": 1, "lit": false },
              "SpriteRenderer": { "Sprite": "toys/${@:lower}_tile", "SortingOrder": "${order}", "Color": "{{ink}}" },
              "/Body": { "/Eye": { "position": [1, 2], "scale": 3 }, "/Tail": {} },
              "/Lamp": { "if": "${lit}" } }
            """,
        ["templates/Game/@Toy.json"] = """
            { "each": { "Red": { "order": 5, "lit": true }, "Blue": {} }, "extends": "_Toy",
              "/Body/Eye": { "scale": 4 }, "/Body/Tail": null, "/Leg@": { "each": 2, "layer": "${@}" } }
            """,
        ["templates/Box.json"] =
            """{ "/Inner": { "include": "Game/RedToy", "with": { "order": 9 }, "active": false } }""",
        ["templates/SpritesList/blink.json"] = """{ "type": "SpriteClip", "Frames": ["toys/*_tile", null] }""",
        ["templates/Late.json"] = """{ "PrefabRef": { "m_ObjData": [] } }""",
        ["templates/GameUpdater.json"] = $$"""{ "SpriteRenderer": { "Sprite": "toys/red_tile" }, {{Screen}} }""",
        ["sounds/ping.json"] = """{ "role": "ui", "voices": { "a": { "notes": "A4", "step": 1, "release": 0 } } }""",
        ["sounds/hum.json"] = """
            { "role": "music", "tempo": 120, "loop": 2, "reverb": 0.5, "voices": {
              "a": { "wave": "saw", "notes": "C3+E3 - G3'", "lowpass": [900, 300], "release": 1 },
              "b": { "wave": "noise", "notes": ". x", "decay": 0.05, "volume": 0.1 } } }
            """,
        ["scripts/src/ui/shop.lua"] = "return 1",
        ["tables/index_list.txt"] = "file\tuse\nsound_list\tx\n",
        ["tables/sound_list.txt"] =
            "id\tpath\t#note\tat:int\tat:int\tgain:float\n1\tping\t\"two\nlines\"\t1\t-2\t.5\n2\thum\t\t\t+7\t1e3\n",
        ["texts/en_us/ui.txt"] = "play\tPlay\n",
        ["update/clicfg.json"] = """{ "Pro": {}, }""",
    };

    /// <summary>
    /// Overwrites files that are already there and leaves those that no entry names, so a folder
    /// written twice holds the union of both sets.
    /// </summary>
    public static void Write(string folder, Dictionary<string, string> sources)
    {
        foreach ((string file, string text) in sources)
        {
            // Keys have to be relative, as art/palette.json is: Path.Combine drops the folder when
            // the second part is rooted.
            string path = Path.Combine(folder, file);
            // WriteAllText does not make folders. This makes all the missing ones at once, such as
            // art/toys/deep, and does nothing for those that exist.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written as UTF-8 without a byte order mark, with the tabs and line ends of the
            // tables just as the entries have them.
            File.WriteAllText(path, text);
        }
    }
}
