using Grelvo.App;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform;
using Grelvo.Playtest;
using Grelvo.Scene;

namespace Grelvo.Bench;

/// <summary>Brings the game into the situations that are measured.</summary>
internal static class Situations
{
    /// <summary>Every pair of special items, as a <see cref="LevelSketch"/> writes them.</summary>
    public static readonly string[] Combinations = ["-|", "-*", "**", "r-", "r*", "rb"];

    private const double BannerSeconds = 2.5;

    /// <summary>From the moment a board has been built until its screen closes.</summary>
    public static bool IsInLevel => BoardUiPuzzle.main.IsAlive() && LevelManager.mIsLevelDataLoaded;

    /// <summary>Starts a level of 9 x 9 cubes, with the given two items in its middle.</summary>
    public static void EnterFullBoard(this HeadlessGame game, string middle = "RR")
    {
        LevelSketch sketch = new LevelSketch(
                "RBBYRBGGR", "RGYYBGYRB", "GGRBGYRRG", "YRBGYYBGY", $"RBBY{middle}GYY",
                "BGYRBGYRB", "BYRRGYRBB", "YRBGGRBGY", "YBGYRBBYR")
            .With("maxMoves", 30).With("redcube", 999).With("bluecube", 999).Drops("RBGY");
        string file = Path.Join(Platform.Services.Device.DataFolder, "full-board.json");
        File.WriteAllText(file, sketch.ToJson());

        using var level = new LevelOverride(GameOrder.PlainLevelNo, file);
        game.Lua($"Screens.ShowLevel({GameOrder.PlainLevelNo})");
        game.RunUntilOpen("Level");
        game.RunSeconds(BannerSeconds);
        BlockRandom.RandomSeedInit(1);
        Rng.Seed(1);
    }

    /// <summary>Taps the middle of a full board, and runs until all has fallen.</summary>
    public static void PlayMiddle(this HeadlessGame game)
    {
        Board board = LevelManager.CurrentBoard!;
        game.TapWorld(board.CurrentBlockSpaceGrid[4, 4].mFrozenPosition);
        game.RunUntil("the move to begin", () => board.mMovesPerformed > 0 && BoardCheck.IsMoving, 1);
        game.RunUntil("the move to end", () => !BoardCheck.IsMoving);
    }

    /// <summary>Numbers of shipped levels, spread evenly from the first to the last.</summary>
    public static int[] SpreadOfLevels(this HeadlessGame game, int count)
    {
        int last = game.Evaluate<int>("Design.LevelCount()");
        return [.. Enumerable.Range(0, count).Select(place => 1 + place * (last - 1) / (count - 1))];
    }

    /// <summary>Has the bot play a level, with boosters, from the lobby and back to it.</summary>
    public static void PlayLevel(this HeadlessGame game, int levelNo, int seed)
    {
        GameReport report = Bot.Play(game, new GameOrder(seed) { LevelNo = levelNo, WithBoosters = true });
        if (report.HasFailed || report.Outcome == Outcome.Rejected)
            throw new PlaytestException($"{report.ToLine()} {report.Trouble}");
    }

    /// <summary>A global Lua function of no arguments, to be called from here as the game's own code would.</summary>
    public static Action ScriptFunction(string name) =>
        LuaRgsHelper.MakeDelegateV(LuaRuntimeMgr.Instance.GetLuaFunction(name))
        ?? throw new PlaytestException($"there is no function {name}");

    /// <summary>Starts the game with no window, and runs it up to the lobby, with the warm-up that the game has.</summary>
    public static HeadlessGame StartAtLobby(string dataFolder, IGraphicsDevice? device = null)
    {
        Warmup.Start(GameWarmup.Jobs);
        HeadlessGame game = HeadlessGame.Start(dataFolder);
        Graphics.Device = device;
        game.RunUntilOpen("Lobby");
        return game;
    }
}
