using System.Globalization;
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>The design's constants. A missing row, and a value that is no number, read as 0.</summary>
public static class GameDefine
{
    private const int ClickSizeId = 501;
    private const int CoinsInitId = 502;
    private const int CoinsDailyId = 503;
    private const int CoinsAdsId = 504;
    private const int TapOffsetId = 505;
    private const int DragForceId = 506;
    private const int SuggestTimeId = 540;

    /// <summary>The row of the seconds between two advertisements for coins in the shop; the idle suggestion reads it too.</summary>
    public const int DiamondAdCooldownId = SuggestTimeId;

    /// <summary>The row of the seconds between two advertisements for the shop's chest.</summary>
    public const int ChestAdCooldownId = 541;

    /// <summary>The rows that the program reads as one whole number, where anything else reads as 0.</summary>
    public static IReadOnlyList<int> WholeNumberIds { get; } =
        [CoinsInitId, CoinsDailyId, CoinsAdsId, TapOffsetId, DragForceId, SuggestTimeId, ChestAdCooldownId];

    public static float[] clickSize { get; private set; } = [];

    public static int CoinsInit { get; private set; }

    public static int CoinsDaily { get; private set; }

    public static int CoinsAds { get; private set; }

    public static int tapOffset { get; private set; }

    public static int dragForce { get; set; }

    /// <summary>Seconds of idleness before a move is suggested.</summary>
    public static int SuggestTimeSpin { get; set; }

    /// <summary>How many stages of levels the stage map shows; set by the scripts.</summary>
    public static int CountOfPackage { get; set; }

    /// <summary>How many levels a stage has; set by the scripts.</summary>
    public static int CountOfLevelPerStage { get; set; }

    /// <summary>Reads the cached values anew; the table loader calls this when it has finished.</summary>
    public static void OnGameStart()
    {
        clickSize = GetFloatArray(ClickSizeId);
        CoinsInit = GetInt(CoinsInitId);
        CoinsDaily = GetInt(CoinsDailyId);
        CoinsAds = GetInt(CoinsAdsId);
        tapOffset = GetInt(TapOffsetId);
        dragForce = GetInt(DragForceId);
        SuggestTimeSpin = GetInt(SuggestTimeId);
    }

    /// <summary>
    /// Forgets what the scripts set, as a new run has it before any script runs. The defines come back with the next
    /// load of the tables.
    /// </summary>
    public static void ResetScriptValues() => (dragForce, CountOfPackage, CountOfLevelPerStage) = (0, 0, 0);

    public static int GetInt(int id) => ToInt(MBDataDefine.Find(id)?.value);

    public static float GetFloat(int id) => ToFloat(MBDataDefine.Find(id)?.value);

    /// <summary>The value split at every "*"; empty for a missing row.</summary>
    public static int[] GetIntArray(int id) => Array.ConvertAll(Pieces(id), ToInt);

    /// <inheritdoc cref="GetIntArray"/>
    public static float[] GetFloatArray(int id) => Array.ConvertAll(Pieces(id), ToFloat);

    public static bool StringCompare(string? a, string? b) => GCOptimize.StringCompare(a, b, b?.Length ?? 0, "", 0);

    private static string[] Pieces(int id) => MBDataDefine.Find(id)?.value.Split('*') ?? [];

    private static int ToInt(string? text) =>
        int.TryParse(text, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private static float ToFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;
}
