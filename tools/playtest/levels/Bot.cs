using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Playtest;

/// <summary>
/// Plays one level as a person does, by touches on the screen, from the lobby and back to it. Each move that it waits
/// out is followed by the <see cref="BoardCheck"/>: a held counter ends the game as stuck, any other fault is logged.
/// </summary>
public sealed class Bot
{
    private const double SettleSeconds = 60;

    /// <summary>The wait for what holds no counter, such as a lawnmower's rays.</summary>
    private const double GraceSeconds = 5;

    /// <summary>Tasks start a frame late, so one still frame does not mean rest.</summary>
    private const int RestFrames = 12;

    /// <summary>A level without a move limit counts as lost after this many moves.</summary>
    private const int MostMoves = 300;

    private const int TriesOfOneMove = 3;
    private const double TutorialTapSeconds = 0.5;
    private const int MostFramesBeforeHastyTap = 30;

    // How often the bot does something other than its best move on a board at rest.
    private const double HastyShare = 0.12;
    private const double CarelessShare = 0.05;
    private const double BoosterShare = 0.15;

    private static readonly (string Button, Booster Booster)[] sBoosters =
        [("Hammer", Booster.Hammer), ("RayGun", Booster.RayGun), ("Pinata", Booster.Pinata), ("Yoyo", Booster.Anvil)];

    private readonly HeadlessGame mGame;
    private readonly GameOrder mOrder;
    private readonly Random mRandom;
    private readonly HashSet<string> mKnownFaults = [];
    private Board? mBoard;
    private int? mMovesAtWin;
    private bool mPlaysBadly;

    private Bot(HeadlessGame game, GameOrder order) => (mGame, mOrder, mRandom) = (game, order, new Random(order.Seed));

    private Board Board => mBoard!;
    private string? TopFrame => mGame.TopFrame;
    private MoveChooser Chooser => new(Board);

    /// <summary>Whether no popup, tutorial or banner lies over the board.</summary>
    private bool IsBoardUncovered => TopFrame == "Level" && UiInput.ObjectAt(Viewport.ToPixel(Vector2.Zero)) == null;

    /// <summary>Afterwards the game is back at the lobby, unless the report says that it failed.</summary>
    public static GameReport Play(HeadlessGame game, GameOrder order)
    {
        int errorsBefore = game.Errors.Count;
        var bot = new Bot(game, order);
        using LevelOverride? file = order.File == null ? null : new LevelOverride(order.LevelNo, order.File);
        return bot.Play() with { Errors = [.. game.Errors.Skip(errorsBefore)] };
    }

    /// <summary>Takes over the level that is on the screen, and stops at its won or lost popup.</summary>
    public static Outcome PlayOn(HeadlessGame game, bool badly = false)
    {
        game.RunUntilOpen("Level");
        var bot = new Bot(game, new GameOrder(Seed: 1)) { mBoard = LevelManager.CurrentBoard, mPlaysBadly = badly };
        game.RunUntil("the level to start", () => bot.IsBoardUncovered || bot.TopFrame != "Level");
        return bot.PlayToEnd();
    }

    private static void Require(bool holds, string trouble)
    {
        if (!holds)
            throw new PlaytestException(trouble);
    }

    private GameReport Play()
    {
        int firstFrame = Clock.Frame;
        try
        {
            GameReport report = Report(Enter() ? PlayToEnd() : Outcome.Rejected);
            Leave(report.Outcome);
            return report;
        }
        catch (PlaytestException problem)
        {
            return Report(Outcome.Stuck) with { Trouble = problem.Message };
        }
        catch (Exception problem)
        {
            return Report(Outcome.Crashed) with { Trouble = problem.ToString() };
        }

        GameReport Report(Outcome outcome)
        {
            Shoot("end");
            return new GameReport(mOrder, outcome)
            {
                Moves = mMovesAtWin ?? mBoard?.mMovesPerformed ?? 0,
                Score = mBoard?.mScore ?? 0,
                Frames = Clock.Frame - firstFrame,
            };
        }
    }

    /// <summary>False when the game refuses the level.</summary>
    private bool Enter()
    {
        if (mOrder.WithBoosters)
            StockUp();

        Board? earlier = LevelManager.CurrentBoard;
        AwaitBeat();
        mGame.Lua($"Screens.ShowLevel({mOrder.LevelNo})");
        mGame.RunUntil("the level screen", () => TopFrame == "Level");
        BlockRandom.RandomSeedInit(mOrder.Seed);
        Rng.Seed(mOrder.Seed);

        mGame.RunUntil("the level to load", () => LevelManager.CurrentBoard != earlier || TopFrame == "Notice");
        if (LevelManager.CurrentBoard == earlier)
        {
            mGame.RunUntilOpen("Notice");
            return false;
        }

        mBoard = LevelManager.CurrentBoard!;
        mBoard.OnWonStarted += NoteWin;
        mGame.RunUntil("the level to start", () => IsBoardUncovered || TopFrame != "Level" || Board.mInWinState);
        AwaitBeat();
        Shoot("start");
        return true;
    }

    /// <summary>Toys sit out every twentieth frame, so a game repeats only if it starts in step with that.</summary>
    private void AwaitBeat() => mGame.RunUntil("the board's beat", LevelManager.ShouldPass);

    // Not a lambda in Enter, through which each board would keep the earlier one alive.
    private void NoteWin() => mMovesAtWin ??= Board.mMovesPerformed;

    private void StockUp()
    {
        string Flip() => mRandom.Next(3) == 0 ? "true" : "false";
        mGame.Lua($$"""
            Progress.Together(function()
                Progress.AddCoins(require("Kit.Economy").MORE_MOVES.price)
                for _, item in ipairs(Item.BOOSTERS) do
                    Progress.AddItem(item, 2 - Progress.ItemCount(item))
                end
                for place, isChosen in ipairs({ {{Flip()}}, {{Flip()}}, {{Flip()}} }) do
                    Progress.AddItem(Item.PRE_LEVEL[place])
                    Progress.SetChosen(Item.PRE_LEVEL[place], isChosen)
                end
            end)
            """);
    }

    private Outcome PlayToEnd()
    {
        while (true)
        {
            if (TopFrame == "Tutorial")
                FollowTutorial();
            Settle();

            if (Board.mInWinState)
                return AwaitWonPopup();
            if (Board.mCurrentLevel.MoveGoal <= 0 && Board.mMovesPerformed >= MostMoves)
                return Outcome.Lost;

            if (Board.IsUserOutOfMoves())
            {
                if (AwaitLostPopup() && !BuyMoves())
                    return Outcome.Lost;
            }
            else if (!Act())
            {
                return Outcome.NoMove;
            }
        }
    }

    private void FollowTutorial()
    {
        for (double waited = 0; TopFrame == "Tutorial"; waited += TutorialTapSeconds)
        {
            Require(waited < SettleSeconds, "The tutorial does not end.");
            mGame.RunSeconds(TutorialTapSeconds);
            if (TopFrame == "Tutorial")
                mGame.TapWorld(mGame.Find("Tutorial/finger")?.Transform.Position ?? Vector3.Zero);
        }
    }

    /// <summary>Waits for the board to rest, and checks it.</summary>
    private void Settle()
    {
        int stillFrames = 0;
        bool IsAtRest() => (stillFrames = BoardCheck.IsMoving ? 0 : stillFrames + 1) > RestFrames;
        bool IsSound() => !BoardCheck.HeldCounters(Board).Any() && !NewFaults().Any();

        int deadline = Clock.Frame + (int)(SettleSeconds * Clock.FramesPerSecond);
        while (!IsAtRest() || !(IsSound() || stillFrames > GraceSeconds * Clock.FramesPerSecond))
        {
            if (Clock.Frame > deadline)
                throw new PlaytestException($"The board has not settled after {SettleSeconds} s.");
            mGame.RunFrames();
        }

        if (BoardCheck.HeldCounters(Board).FirstOrDefault() is { } counter)
            throw new PlaytestException(counter);
        foreach (string fault in NewFaults().ToArray())
        {
            mKnownFaults.Add(fault);
            FWDebugUtil.LogError("After move {0}: {1}", Board.mMovesPerformed, fault);
        }
    }

    private IEnumerable<string> NewFaults() => BoardCheck.Disagreements(Board).Except(mKnownFaults);

    private Outcome AwaitWonPopup()
    {
        mGame.RunUntil("the won popup", () => TopFrame == "LevelWon", SettleSeconds);
        Settle();
        if (mOrder.Shots != null)
            mGame.RunSeconds(2);
        return Outcome.Won;
    }

    /// <summary>False when the last move turns out to win after all.</summary>
    private bool AwaitLostPopup()
    {
        mGame.RunUntil("the lost popup", () => TopFrame == "LevelLost" || Board.mInWinState, SettleSeconds);
        mGame.TryRunUntil(() => Board.mInWinState, GraceSeconds);
        Settle();
        return !Board.mInWinState;
    }

    /// <summary>Goes on with bought moves, once in a game.</summary>
    private bool BuyMoves()
    {
        if (!mOrder.WithBoosters || Board.mMovesBought > 0)
            return false;
        mGame.Tap("LevelLost/Buy");
        mGame.RunUntil("the bought moves", () => Board.mMovesBought > 0 && IsBoardUncovered, GraceSeconds);
        return true;
    }

    /// <summary>Makes a move or uses a booster; false at a dead end.</summary>
    private bool Act()
    {
        mGame.RunUntil("the board to be uncovered", () => IsBoardUncovered || Board.mInWinState);
        if (Board.mInWinState || BoardCheck.IsMoving)
            return true;

        List<BlockSpace> taps = Chooser.RankTaps();
        if (taps.Count == 0)
            return GetOutOfDeadEnd();
        if (mPlaysBadly)
            taps.Reverse();
        if (Chance(BoosterShare) && UseBooster())
            return true;

        MakeMove(taps[Chance(CarelessShare) ? mRandom.Next(taps.Count) : 0]);
        while (Chance(HastyShare))
            TapInHaste();
        return true;
    }

    private bool GetOutOfDeadEnd()
    {
        if (mGame.TryRunUntil(() => BoardCheck.IsMoving || Chooser.RankTaps().Count > 0, GraceSeconds) || UseBooster())
            return true;

        // At a true dead end the analysis keeps trying to reshuffle; one that has gone to sleep has missed it.
        Require(HintManager.mInstance!.mIsEnabled, "Nothing can be tapped, and no reshuffle is tried.");
        return false;
    }

    private void MakeMove(BlockSpace cell)
    {
        int movesBefore = Board.mMovesPerformed;
        for (int tries = 0; tries < TriesOfOneMove; tries++)
        {
            mGame.TapWorld(cell.mFrozenPosition);
            if (Board.mMovesPerformed > movesBefore || mGame.TryRunUntil(() => BoardCheck.IsMoving, 1))
                return;
        }
        throw new PlaytestException($"The board takes no move on {cell}.");
    }

    /// <summary>Taps while things still fall, which the board may well refuse.</summary>
    private void TapInHaste()
    {
        mGame.RunFrames(mRandom.Next(MostFramesBeforeHastyTap));
        if (IsBoardUncovered && Chooser.RankTaps() is [BlockSpace best, ..])
            mGame.TapWorld(best.mFrozenPosition);
    }

    private bool UseBooster()
    {
        (string Button, Booster Booster)[] usable =
        [
            .. sBoosters.Where(entry => mOrder.WithBoosters
                && entry.Booster is { IsLocked: false, IsUnlimited: false }
                && entry.Booster.Count() > 0
                && Chooser.Aim(entry.Booster) != null),
        ];
        if (usable.Length == 0)
            return false;

        (string button, Booster booster) = usable[mRandom.Next(usable.Length)];
        BlockSpace aimBeforeArming = Chooser.Aim(booster)!;
        int owned = booster.Count();
        mGame.Tap($"Level/Boosters/{button}");
        if (BoardUiPuzzle.main!.CurrentTouchState != booster.TouchState)
        {
            Require(BoardCheck.IsMoving, $"The {button} cannot be armed.");
            return true;
        }

        // The frames that arming takes may have moved the board, so that nothing is worth aiming at any more; the
        // cell chosen before is then as good a target as any.
        mGame.TapWorld((Chooser.Aim(booster) ?? aimBeforeArming).mFrozenPosition);
        if (booster.Count() == owned - 1)
            return true;

        // The cell's item refused it, as a special item that has come there does, and it stays armed, taking every
        // later tap on the board. A person sees it armed and taps its button again.
        Require(BoardUiPuzzle.main!.CurrentTouchState == booster.TouchState, $"The {button} was not spent.");
        mGame.Tap($"Level/Boosters/{button}");
        Require(BoardUiPuzzle.main!.CurrentTouchState == UserTouchState.Normal, $"The {button} cannot be put down.");
        return BoardCheck.IsMoving;
    }

    private void Leave(Outcome outcome)
    {
        if (outcome == Outcome.Rejected)
        {
            mGame.Press(Key.Back);
        }
        else if (TopFrame == "Level")
        {
            mGame.Tap("Level/Pause");
            mGame.Tap("LevelPause/Leave");
        }
        else
        {
            mGame.Tap(outcome == Outcome.Won ? "LevelWon/Continue" : "LevelLost/Leave");
        }
        mGame.RunUntilOpen("Lobby");
    }

    private bool Chance(double share) => mRandom.NextDouble() < share;

    private void Shoot(string moment)
    {
        if (mOrder.Shots is { } folder)
            mGame.SaveScreenshot(Path.Combine(folder, $"{mOrder.Name}-{mOrder.Seed}-{moment}.png"));
    }
}
