namespace Grelvo.Core;

/// <summary>The flags and settings that the whole application shares. The scripts read and set most of them.</summary>
public static class GameGlobal
{
    private static readonly Dictionary<string, bool> mGmFlagDict = new(10, StringComparer.OrdinalIgnoreCase);

    static GameGlobal() => Reset();

    /// <summary>The frame rate to apply at start.</summary>
    public static int FPS { get; set; }

    /// <summary>Set when the staged start-up ends; the updater clears it while it unloads.</summary>
    public static bool IsAppStarted { get; set; }

    public static bool IsAppExit { get; set; }

    /// <summary>1 when the player is inside the European Economic Area.</summary>
    public static int IsEEA { get; set; }

    public static int NoADS { get; set; }

    /// <summary>When set, advertisements are requested with the test unit ids.</summary>
    public static int TestADS { get; set; }

    /// <summary>The update server's host: the one that answered its ping fastest, else GRELVO_UPDATE_HOST.</summary>
    public static string OptIP { get; set; } = "";

    /// <summary>The scripts start music only while this is above 0.</summary>
    public static int SwitchMusic { get; set; }

    public static bool IsEnableAtlasAutoUnload { get; set; }

    /// <summary>The millisecond tick at which the application started.</summary>
    public static int StartTick { get; private set; }

    /// <summary>Hook: finds the application's component.</summary>
    public static Func<Behaviour?>? FindAppHost { get; set; }

    /// <summary>The application's component, the parent of the managers; null until it exists.</summary>
    public static Behaviour? AppHost => FindAppHost?.Invoke().OrNull();

    /// <summary>Runs the program-wide routines: the application's component, or the task host in its absence.</summary>
    public static Behaviour RoutineHost => AppHost ?? TaskManager.Prepare();

    /// <summary>Milliseconds since the start; wraps with the tick.</summary>
    public static int GetTickCount() => Clock.Tick - StartTick;

    /// <summary>Sets a developer flag. Names ignore case.</summary>
    public static void SetGmGlobalFlag(string name, bool value) => mGmFlagDict[name] = value;

    public static bool IsGmGlobalFlag(string name) => mGmFlagDict.X_TryGetValue(name);

    /// <summary>The names from the root down, as in "/A/B/C".</summary>
    public static string GetSceneletPath(Scenelet scenelet) =>
        $"{(scenelet.Transform.Parent is { } parent ? GetSceneletPath(parent.Scenelet) : "")}/{scenelet.Name}";

    /// <summary>The values of a new run.</summary>
    internal static void Reset()
    {
        ResetScriptValues();
        IsAppStarted = IsAppExit = false;
        IsEEA = 0;
        IsEnableAtlasAutoUnload = true;
        StartTick = Clock.Tick;
        mGmFlagDict.Clear();
    }

    /// <summary>The values of those that the scripts set, as a new run has them before any script runs.</summary>
    public static void ResetScriptValues()
    {
        FPS = 60;
        NoADS = TestADS = 0;
        OptIP = Environment.GetEnvironmentVariable("GRELVO_UPDATE_HOST") ?? "";
        SwitchMusic = 1;
    }
}
