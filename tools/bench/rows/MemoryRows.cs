using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>How much memory the game holds, and whether that grows.</summary>
internal static class MemoryRows
{
    private const double Megabyte = 1 << 20;
    private const double Kilobyte = 1 << 10;
    private const int ResidentGames = 2;
    private const int LevelsInRound = 20;
    private const int Rounds = 10;

    /// <summary>Long enough for the pools to let go of what has lain unused.</summary>
    private const int RestSeconds = 300;

    /// <summary>Long enough for the runtime's compiler to give back its working memory.</summary>
    private static readonly TimeSpan Pause = TimeSpan.FromSeconds(2);

    public static IEnumerable<Figure> Resident(string folder)
    {
        long empty = EmptyWindow.Measure().ResidentBytes, peak = 0;
        using var window = new WindowedGame(folder);
        HeadlessGame game = window.Game;
        game.RunUntilOpen("Lobby");
        game.FrameRunner = () =>
        {
            window.RunFrame();
            if (Situations.IsInLevel && Clock.Frame % Clock.FramesPerSecond == 0)
                peak = Math.Max(peak, Environment.WorkingSet);
        };
        foreach (int levelNo in game.SpreadOfLevels(ResidentGames))
            game.PlayLevel(levelNo, seed: levelNo);

        yield return new Figure("the most, in the first and the last level", peak / Megabyte, "MB", empty / Megabyte)
            .AtMostMore(100);
    }

    /// <summary>Every round plays the same levels with new seeds, so that what grows is not just new content.</summary>
    public static IEnumerable<Figure> Growth(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder, new CountingDevice());
        PlayRound(game, seed: 1);
        Figure[] early = TakeCensus(game);
        for (int round = 2; round <= Rounds; round++)
            PlayRound(game, seed: round);
        return TakeCensus(game).Zip(early, (late, first) => (late with { Baseline = first.Value }).WithinPercent(5));
    }

    private static void PlayRound(HeadlessGame game, int seed)
    {
        foreach (int levelNo in game.SpreadOfLevels(LevelsInRound))
            game.PlayLevel(levelNo, seed);
    }

    private static Figure[] TakeCensus(HeadlessGame game)
    {
        game.RunSeconds(RestSeconds);

        // Each collector lets go of things that only the other can free.
        for (int pass = 0; pass < 3; pass++)
        {
            LuaToAddonMgr.m_L.Collect();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            game.RunSeconds(1);
            Thread.Sleep(Pause);
        }

        return
        [
            new("managed", GC.GetTotalMemory(forceFullCollection: true) / Kilobyte, "KB"),
            new("Lua", LuaToAddonMgr.m_L.KilobytesInUse(), "KB"),
            new("native, the runtime's own included", mallinfo2().BytesInUse / Kilobyte, "KB"),
            new("scene objects", CountObjects(Scenelet.Roots), ""),
            new("Lua handles and tweens", LuaRuntimeMgr.Instance.lua.translator.Count + TweenRunner.Count, ""),
        ];
    }

    private static int CountObjects(ReadOnlySpan<Scenelet> roots)
    {
        List<Transform> all = [];
        foreach (Scenelet root in roots)
            root.GetAllInChildren(all, includeInactive: true);
        return all.Count;
    }

    [DllImport("libc")]
    private static extern HeapFigures mallinfo2();

    /// <summary>The C library's struct mallinfo2.</summary>
    [InlineArray(10)]
    private struct HeapFigures
    {
        private const int Mapped = 4;
        private const int Allocated = 7;

        private nuint mFirst;

        public readonly double BytesInUse => this[Mapped] + this[Allocated];
    }
}
