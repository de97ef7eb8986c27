using Grelvo.Platform.Ui;

namespace Grelvo.Assets;

/// <summary>The fonts and outline materials that are loaded once and kept for the whole run; null until then.</summary>
public static class GameResident
{
    /// <summary>The module through which the scripts reach the fonts.</summary>
    public const string libName = "GameResident";

    private static readonly string[] WORDART_TTF_Uri = ["font-stable/FontMagic", "font-stable/ROCKOULTRAFLF"];

    private static readonly string[] OUTLINE8Uri =
    [
        "notrip/Outline8White", "notrip/Outline8Orange", "notrip/Outline8Blue", "notrip/Outline8DarkBlue",
        "notrip/Outline8Red", "notrip/Outline8DarkRed", "notrip/Outline8Green", "notrip/Outline8DarkGreen",
        "notrip/Outline8Black",
    ];

    private static Material?[] sOutlines = new Material?[OUTLINE8Uri.Length];

    public static Font? WORDART_TTF_JP { get; private set; }

    public static Font? WORDART_TTF_US { get; private set; }

    public static Font? WORDART_TTF_ZH { get; private set; }

    public static Material? OUTLINE8WHITE => sOutlines[0];

    public static Material? OUTLINE8ORANGE => sOutlines[1];

    public static Material? OUTLINE8BLUE => sOutlines[2];

    public static Material? OUTLINE8DARKBLUE => sOutlines[3];

    public static Material? OUTLINE8RED => sOutlines[4];

    public static Material? OUTLINE8DARKRED => sOutlines[5];

    public static Material? OUTLIEN8GREEN => sOutlines[6];

    public static Material? OUTLIEN8DARKGREEN => sOutlines[7];

    public static Material? OUTLINE8BLACK => sOutlines[8];

    public static bool LoadToGame()
    {
        WORDART_TTF_JP = PkgBundleMgr.Load<Font>(WORDART_TTF_Uri[0]);
        WORDART_TTF_US = PkgBundleMgr.Load<Font>(WORDART_TTF_Uri[1]);
        WORDART_TTF_ZH = PkgBundleMgr.Load<Font>(WORDART_TTF_Uri[0]);
        sOutlines = Array.ConvertAll(OUTLINE8Uri, name => BuiltinResources.Load(name) as Material);
        return true;
    }

    /// <summary>A font by the name that the scripts know it under; null for any other name.</summary>
    public static Font? GetBookFont(string? name) => name switch
    {
        "WORDART-TTF-JP" => WORDART_TTF_JP,
        "WORDART-TTF-US" => WORDART_TTF_US,
        "WORDART-TTF-ZH" => WORDART_TTF_ZH,
        _ => null,
    };

    /// <summary>Starts loading a texture into the pool, when that exists.</summary>
    public static void PrepareCacheTexture(string file) => AssetPoolManager.mTexturesPool?.LoadAsync(file);

    /// <summary>Nothing needs caching ahead of its use.</summary>
    public static void CachePngTexture()
    {
    }

    /// <summary>What is resident is never released.</summary>
    public static void Unload()
    {
    }
}
