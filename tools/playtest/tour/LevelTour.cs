/*
 * Plays the tutorials, the staged boards and the endings of a level by tapping named buttons and
 * board cells, while Guide waits and takes the pictures. Sketch describes a staged board, and
 * Stage writes it to stageFile and puts it in place of level PlainLevelNo until the returned
 * LevelOverride is disposed. Progress, coins and items stay in the game between steps, and each
 * step begins on the screen where the one before it ended, so the order in Walk matters.
 */
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Playtest;

/// <summary>Two tutorials, then a staged board for each effect and booster, and a loss.</summary>
/// <param name="guide">Takes the steps.</param>
/// <param name="stageFile">Where the staged boards are written.</param>
internal sealed class LevelTour(Guide guide, string stageFile)
{
    private const int HammerLevel = 11;
    private const int Middle = 4;
    private const int StagedMoves = 24;

    /// <summary>The two cells marked with @ are the middle one and its right neighbour.</summary>
    private static readonly string[] sStage =
    [
        "#GGYBBRY#",
        "RRBYYGRYB",
        "YGBBRGGPB",
        "YGRPYBRPP",
        "BBRG@@YGR",
        "GYYPBGYBR",
        "GRPPYYRBB",
        "BRGBBRRGY",
        "#YGGYPPG#",
    ];

    /// <summary>What is put on the marked cells, and when its effect is at its height.</summary>
    private static readonly (string Name, string Cells, double Seconds)[] sEffects =
    [
        ("cubes", "RR", 0.15),
        ("new-rocket", "YY", 0.3),
        ("rocket", "-R", 0.5),
        ("bomb", "*R", 0.5),
        ("wind-ball", "bR", 0.8),
        ("rocket-rocket", "-|", 0.9),
        ("rocket-bomb", "-*", 1.5),
        ("bomb-bomb", "**", 1.75),
        ("wind-ball-rocket", "b-", 1.5),
        ("wind-ball-bomb", "b*", 1.5),
        ("wind-ball-wind-ball", "br", 1.5),
    ];

    /// <summary>
    /// The seconds fall within a watch of 3 seconds. At 3 or more there would be no picture, as
    /// Watch ends before that frame.
    /// </summary>
    private static readonly (string Button, double Seconds)[] sBoosters =
        [("Hammer", 1.42), ("RayGun", 0.8), ("Yoyo", 0.7), ("Pinata", 1.15)];

    private HeadlessGame Game => guide.Game;
    private static Board Board => LevelManager.CurrentBoard!;

    /// <summary>
    /// ChooseItems leaves a level open, which Restage needs for its pause button, and Lose ends in
    /// the lobby, where the next three begin. WinWithMovesLeft follows the others that play
    /// PlainLevelNo, because its win takes the player past that level.
    /// </summary>
    public void Walk()
    {
        WinFirstLevel();
        LearnHammer();
        ChooseItems();
        foreach ((string name, string cells, double seconds) in sEffects)
        {
            Restage(cells);
            TapMiddle();
            guide.Watch(name, seconds: 4, pictureAt: seconds);
        }
        UseBoosters();
        Lose();
        RunShortOfCoins();
        MeetBrokenLevel();
        WinWithMovesLeft();
        // With 100 levels this would be SkipTo(101), which records wins for 1 to 100 and leaves
        // none to play.
        SkipTo(Game.Evaluate<int>("Design.LevelCount()") + 1);
        guide.Show("all-won");
    }

    private void WinFirstLevel()
    {
        guide.Go("Lobby/RADIO-1", "LevelStart");
        guide.Show("level-start");
        guide.Go("LevelStart/Play", "Level");
        guide.Show("goals");
        guide.Await("Tutorial");
        guide.Show("tutorial", afterSeconds: 3);
        TapFinger();
        guide.Watch("tutorial-goal", seconds: 3, pictureAt: 2.9);

        Bot.PlayOn(Game);
        guide.Show("won", afterSeconds: 2);
        guide.Go("LevelWon/Continue", "Lobby");
        guide.Watch("stars-fly", seconds: 3.5, pictureAt: 0.7);
    }

    private void LearnHammer()
    {
        SkipTo(HammerLevel);
        guide.Go("Lobby/PLAY", "LevelStart");
        guide.Go("LevelStart/Play", "Tutorial");
        guide.Show("booster-tutorial", afterSeconds: 3);
        TapFinger();
        guide.Show("booster-tutorial-aim", afterSeconds: 3);
        Leave();
    }

    /// <summary>Enters a level that has every booster, with all the items that can be chosen.</summary>
    private void ChooseItems()
    {
        // One of each item is added, then wind balls and hammers are used up until UseItem fails.
        // Rocket and bomb can then be ticked, while WINDBALL here and Hammer in UseBoosters lead
        // to an offer.
        Game.Lua("""
            for _, item in ipairs(Item.PRE_LEVEL) do Progress.AddItem(item) end
            while Progress.UseItem(Item.WIND_BALL) do end
            while Progress.UseItem(Item.HAMMER) do end
            """);
        SkipTo(GameOrder.PlainLevelNo);
        guide.Show("map-later");

        using LevelOverride level = Stage(Sketch("RR"));
        guide.Go("Lobby/PLAY", "LevelStart");
        guide.Go("LevelStart/Close", "Lobby");
        guide.Go("Lobby/PLAY", "LevelStart");
        guide.Go("LevelStart/WINDBALL", "ItemOffer");
        guide.Show("item-offer");
        // Needs coins: with an empty purse the same button leads to a Notice, as in
        // RunShortOfCoins.
        guide.Go("ItemOffer/Go", "LevelStart");
        foreach (string item in (string[])["ROCKET", "BOMB"])
            guide.Change($"LevelStart/{item}", () => Game.Find($"LevelStart/{item}/Check") == null);
        guide.Show("items-chosen");
        guide.Go("LevelStart/Play", "Level");
        AwaitBoard();
        guide.Watch("items-arrive", seconds: 2, pictureAt: 1.9);

        guide.Go("Level/Pause", "LevelPause");
        guide.Show("pause");
        // Each is tapped twice, so Off changes there and back and the setting ends as it began.
        foreach (string name in (string[])["Sound", "Sound", "Music", "Music"])
            guide.Change($"LevelPause/{name}", () => Game.Find($"LevelPause/{name}/Off") == null);
        guide.Go("LevelPause/Resume", "Level");
        guide.Go("Level/Pause", "LevelPause");
        guide.Go("LevelPause/Close", "Level");
    }

    private void UseBoosters()
    {
        Restage("RR");
        guide.Go("Level/Boosters/Hammer", "ItemOffer");
        guide.Show("booster-offer");
        guide.Go("ItemOffer/Close", "Level");
        // Comes after the offer above, which appears just while there is no hammer.
        Game.Lua("for _, item in ipairs(Item.BOOSTERS) do Progress.AddItem(item) end");

        foreach ((string button, double seconds) in sBoosters)
        {
            string name = button.ToLowerInvariant();
            guide.Change($"Level/Boosters/{button}", () => BoardUiPuzzle.main!.CurrentTouchState);
            guide.Show($"{name}-armed");
            TapMiddle();
            guide.Watch(name, seconds: 3, pictureAt: seconds);
            AwaitRest();
        }
    }

    private void Lose()
    {
        using LevelOverride level = Stage(
            Sketch("RR").With("maxMoves", 1).With("yellowCubeGoal", 9).With("redCubeGoal", 2));
        // The override lasts to the end of the method, unlike in Restage, because LevelLost/Retry
        // and Enter load the level again.
        Retry();
        // The two marked reds touch no other red, so the single move takes 2 of them. That meets
        // the red goal of 2 but leaves yellow at 9, and the level is lost.
        TapMiddle();
        guide.Await("LevelLost");
        guide.Show("lost");

        guide.Go("LevelLost/Buy", "Level");
        guide.Watch("more-moves", seconds: 1.5, pictureAt: 0.1);
        Bot.PlayOn(Game, badly: true);
        // With no coins left, Buy leads to a Notice rather than to more moves. RunShortOfCoins
        // relies on the empty purse too.
        Game.Lua("Progress.SpendCoins(Progress.Coins())");
        guide.Go("LevelLost/Buy", "Notice");
        guide.Show("short-of-coins");
        guide.Go("Notice/Go", "LevelLost");
        guide.Go("LevelLost/Watch", "Level");
        Bot.PlayOn(Game, badly: true);
        guide.Go("LevelLost/Retry", "Level");
        Bot.PlayOn(Game, badly: true);
        guide.Go("LevelLost/Leave", "Lobby");

        Enter();
        Bot.PlayOn(Game, badly: true);
        guide.Go("LevelLost/Close", "Lobby");
    }

    private void RunShortOfCoins()
    {
        Game.Lua("while Progress.UseItem(Item.BOMB) do end");
        guide.Go("Lobby/PLAY", "LevelStart");
        guide.Go("LevelStart/BOMB", "ItemOffer");
        guide.Go("ItemOffer/Go", "Notice");
        guide.Show("to-the-shop");
        // The notice turns the lobby away from the map, so IsOnMap changes. Button_1 then brings
        // the map back, where the next step finds PLAY.
        guide.Change("Notice/Go", "Frame.Get('Lobby'):IsOnMap()");
        guide.Change("Lobby/Button_1/Button", "Frame.Get('Lobby'):IsOnMap()");
    }

    private void MeetBrokenLevel()
    {
        // A lone brace is not valid JSON, so Play ends in a Notice instead of Level.
        File.WriteAllText(stageFile, "{");
        using var level = new LevelOverride(GameOrder.PlainLevelNo, stageFile);
        guide.Go("Lobby/PLAY", "LevelStart");
        guide.Go("LevelStart/Play", "Notice");
        guide.Show("broken-level");
        guide.Go("Notice/Go", "Lobby");
        // The refused file leaves errors behind, and TourCommand succeeds just when none is left.
        Game.ForgetErrors("Package Exception");
    }

    private void WinWithMovesLeft()
    {
        using LevelOverride level = Stage(
            Sketch("-|").With("maxMoves", 6).With("redCubeGoal", 1).With("blueCubeGoal", 1).With("greenCubeGoal", 1));
        Enter();
        // The marked row holds B, R and G cubes and the goals ask for one of each, so this one tap
        // on two rockets has to win, with 5 of the 6 moves left.
        TapMiddle();
        guide.Watch("winning", seconds: 7, pictureAt: 2.6);
        guide.Await("LevelWon");
        guide.Watch("won-stars", seconds: 2, pictureAt: 1.9);
        guide.Go("LevelWon/Continue", "Lobby");
    }

    /// <summary>Opens the lobby for a player who has won all the levels before that one.</summary>
    private void SkipTo(int level)
    {
        // SkipTo(11) records levels 1 to 10, with a 2 for levels 2, 6 and 10 and a 3 for the
        // others. It adds wins and takes none back.
        Game.Lua($"""
            Progress.Together(function()
                for won = 1, {level - 1} do Progress.RecordWin(won, won % 4 == 2 and 2 or 3) end
            end)
            Screens.ShowLobby()
            """);
        guide.Await("Lobby");
    }

    /// <summary>
    /// The cells replace @@ in the middle row: "-*" gives BBRG-*YGR. They must be two characters,
    /// or the row is no longer nine wide. The goals add up to 135 cubes against 81 cells, so
    /// clearing the board once does not win.
    /// </summary>
    private static LevelSketch Sketch(string cells) =>
        new LevelSketch([.. sStage.Select(row => row.Replace("@@", cells, StringComparison.Ordinal))])
            .Drops("YRBGP").With("maxMoves", StagedMoves)
            .With("redCubeGoal", 45).With("blueCubeGoal", 50).With("greenCubeGoal", 40)
            .With("star1", 500).With("star2", 2000).With("star3", 4000);

    /// <summary>
    /// The caller disposes the result to lift the override. There is one file, so each stage
    /// overwrites the last.
    /// </summary>
    private LevelOverride Stage(LevelSketch sketch)
    {
        File.WriteAllText(stageFile, sketch.ToJson());
        return new LevelOverride(GameOrder.PlainLevelNo, stageFile);
    }

    /// <summary>Starts the level over, with other items on the marked cells.</summary>
    private void Restage(string cells)
    {
        using LevelOverride level = Stage(Sketch(cells));
        // Returns after the new board is uncovered, so the override is not lifted before the level
        // has loaded.
        Retry();
    }

    private void Enter()
    {
        guide.Go("Lobby/PLAY", "LevelStart");
        guide.Go("LevelStart/Play", "Level");
        AwaitBoard();
    }

    private void Leave()
    {
        guide.Go("Level/Pause", "LevelPause");
        guide.Go("LevelPause/Leave", "Lobby");
    }

    private void Retry()
    {
        // Blocks may still be moving from the last tap when a restart is asked for.
        AwaitRest();
        guide.Go("Level/Pause", "LevelPause");
        guide.Go("LevelPause/Retry", "Level");
        AwaitBoard();
    }

    private void AwaitBoard() => Game.RunUntil("the board", () => Game.Find("Level/Cover") == null);

    private void AwaitRest() => Game.RunUntil("the board to rest", () => !BoardCheck.IsMoving);

    private void TapFinger() => Game.TapWorld(Game.Find("Tutorial/finger")!.Transform.Position);

    /// <summary>
    /// Taps a point in the world, as it aims at a cell and not a named button. First throws when no
    /// cell is at 4, 4.
    /// </summary>
    private void TapMiddle() =>
        Game.TapWorld(Board.CurrentBlockSpaceGrid.WalkOnExistings().First(cell => cell is { X: Middle, Y: Middle })
            .mFrozenPosition);
}
