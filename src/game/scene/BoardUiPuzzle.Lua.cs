/*
 * Lets Lua scripts drive the level screen. Register binds script names to static handlers, which
 * read their arguments by position with Get, counting from 1, and reach the live screen through
 * main or the board through LevelManager.CurrentBoard. A handler that returns int pushes its
 * results with Put and returns how many it pushed, so 0 gives the script no value; a void handler
 * answers nothing. Those that need a screen or board do nothing, or give a fallback answer, when
 * there is none.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;
using static Grelvo.Scene.InventoryItemType;

namespace Grelvo.Scene;

public sealed partial class BoardUiPuzzle
{
    private const string libName = "BlockPuzzle";
    private const int BoosterUnavailable = -1;
    private const int BoosterNoneLeft = -2;
    private const float ScoreRollTime = 0.8f;

    /// <summary>How long the scripts are to wait for the screen to clear or fade.</summary>
    private const double TransitionTime = 0.1;

    /// <summary>Registers the Lua module through which the scripts run levels.</summary>
    public static void Register()
    {
        using (RgsM(libName))
        {
            // Scripts call these exact strings, so a name such as ClearBoadUi or ClickToUseRayGun
            // cannot be changed to match its handler unless the scripts change too.
            FunctionX("LoadLevel", SCRIPT_LoadLevel);
            FunctionX("ClearBoadUi", SCRIPT_ClearBoardUi);
            FunctionX("ClickToBoosterPrepre", SCRIPT_ClickToBoosterPrepre);
            FunctionX("ClickToUseHammer", SCRIPT_ClickToUseHammer);
            FunctionX("ClickToUseRayGun", SCRIPT_ClickToUseRotor);
            FunctionX("ClickToUseYoyo", SCRIPT_ClickToUseYoyo);
            FunctionX("ClickToUsePinata", SCRIPT_ClickToUsePinata);
            FunctionX("ClickToItemActive", SCRIPT_ClickToItemActive);
            FunctionX("ClickToExitBooster", SCRIPT_ClickToExitBooster);
            FunctionX("ClickToBombCarryPrepare", SCRIPT_ClickToBombCarryPrepare);
            FunctionX("ClickToRocketCarryPrepare", SCRIPT_ClickToRocketCarryPrepare);
            FunctionX("ClickToWindBallCarryPrepare", SCRIPT_ClickToWindBallCarryPrepare);
            FunctionX("ClickToCarryBomb", SCRIPT_ClickToBombCarryState);
            FunctionX("ClickToCarryRocket", SCRIPT_ClickToRocketCarryState);
            FunctionX("ClickToCarryWindBall", SCRIPT_ClickToWindBallCarryState);
            FunctionX("ClickToCarrySpecialItem", SCRIPT_ClickToCarrySpecialItem);
            FunctionX("ClickPixelConst", SCRIPT_ClickPixelConst);
            FunctionX("ClickToGoalCarry", SCRIPT_ClickToGoalCarry);
            FunctionX("ClickToGoalCollected", SCRIPT_ClickToGoalCollected);
            FunctionX("PopComboScoreRoll", SCRIPT_PopComboScoreRoll);
            FunctionX("ContinueGame", SCRIPT_ContinueGame);
            FunctionX("ClearAnimation", SCRIPT_ClearAnimation);
            FunctionX("FadeAnimation", SCRIPT_FadeAnimation);
            FunctionX("ClickToWonDialog", SCRIPT_ClickToWonDialog);
            FunctionX("CanBeSwitchGameLevel", SCRIPT_CanBeSwitchGameLevel);
            FunctionX("ClickToUsedRecording", SCRIPT_ClickToUsedRecording);
            FunctionX("GetIsRecordingState", SCRIPT_GetIsRecordingState);
            FunctionX("GetIsGameWonState", SCRIPT_GetIsGameWonState);
            FunctionX("GetBoosterItemRandom", SCRIPT_GetBoosterItemRandom);
            FunctionX("GetSpecialItemRandom", SCRIPT_GetSpecialItemRandom);
        }
    }

    /// <summary>Whether the board takes taps and nothing on it moves.</summary>
    internal static bool IsFree(Board board) =>
        board.mTapIsUserInteractionEnabled && !FallDownManager.AreThereActiveAnimations();

    private static void SCRIPT_LoadLevel()
    {
        if (main == null)
            return;

        // Cleared before the load, and stays cleared if the level then cannot be read and the old
        // one remains.
        DialogueManager.mCurrentTutorial = null;
        main.LoadLevel(Get<int>(1));
    }

    private static void SCRIPT_ClearBoardUi()
    {
        if (LevelManager.mInstance is not { } manager)
            return;

        DialogueManager.mCurrentTutorial = null;
        // Stopped before the view is taken away, so that the won sequence does not go on over a
        // board that is being cleared.
        manager.WonGameAnimationController.Abandon();
        BoardUi? view = manager.RemoveCurrentBoardUi().OrNull();
        view?.ClearBoardUiSpaceGrid();
        view?.GreenRecycleToDestroyer();
    }

    private static void SCRIPT_ClickToBoosterPrepre() => main?.mBoosterManagerUi?.ArrangeBoosterBar();

    private static int SCRIPT_ClickToUseHammer(LuaStack L) => ClickToUse(Booster.Hammer);

    private static int SCRIPT_ClickToUseRotor(LuaStack L) => ClickToUse(Booster.RayGun);

    /// <summary>
    /// What the scripts call the yoyo is Booster.Anvil here.
    /// </summary>
    private static int SCRIPT_ClickToUseYoyo(LuaStack L) => ClickToUse(Booster.Anvil);

    private static int SCRIPT_ClickToUsePinata(LuaStack L) => ClickToUse(Booster.Pinata);

    private static void SCRIPT_ClickToItemActive() => main?.mBoosterManagerUi?.CheckAmountOfBoosterButton();

    /// <summary>Disarms the armed booster, as its button would; false when none is armed.</summary>
    private static int SCRIPT_ClickToExitBooster(LuaStack L)
    {
        // A screen without a touch controller reads as Normal, so it too answers false.
        if (main is not { CurrentTouchState: not UserTouchState.Normal, mBoosterManagerUi: { } bar })
            return Put(false);
        bar.ExitBoosterUseState();
        return Put(true);
    }

    /// <summary>
    /// In this and the other carry calls, argument 1 is the object that holds the panel, read by
    /// CarryPanel; the prepare calls hand argument 2 on to the item.
    /// </summary>
    private static void SCRIPT_ClickToBombCarryPrepare() => CarryPanel()?.mBombItem.Prepare(false, Get<int>(2));

    private static void SCRIPT_ClickToRocketCarryPrepare() => CarryPanel()?.mRocketItem.Prepare(false, Get<int>(2));

    private static void SCRIPT_ClickToWindBallCarryPrepare() => CarryPanel()?.mWindlyItem.Prepare(false, Get<int>(2));

    private static int SCRIPT_ClickToBombCarryState(LuaStack L) => ClickToCarry(CarryPanel()?.mBombItem);

    private static int SCRIPT_ClickToRocketCarryState(LuaStack L) => ClickToCarry(CarryPanel()?.mRocketItem);

    private static int SCRIPT_ClickToWindBallCarryState(LuaStack L) => ClickToCarry(CarryPanel()?.mWindlyItem);

    private static void SCRIPT_ClickToCarrySpecialItem()
    {
        // Borrowed from a shared store and handed back below, so nothing here may use it after
        // PutList.
        SharedList<GeneratedSpecialItemType> kinds = SharedList<GeneratedSpecialItemType>.GetList();
        // Flags 1, 0, 1 select Bomb and Puzzle. Any value but 1 leaves its kind out, and three
        // zeros still pass on an empty list.
        if (Get<int>(1) == 1)
            kinds.Add(GeneratedSpecialItemType.Bomb);
        if (Get<int>(2) == 1)
            kinds.Add(GeneratedSpecialItemType.Rotor);
        if (Get<int>(3) == 1)
            kinds.Add(GeneratedSpecialItemType.Puzzle);

        LevelManager.PopulateSelectedPreLevelItems(kinds);
        SharedList<GeneratedSpecialItemType>.PutList(kinds);
    }

    /// <summary>Scripts may call it, but the board fits itself to the screen.</summary>
    private static int SCRIPT_ClickPixelConst(LuaStack L) => 0;

    private static void SCRIPT_ClickToGoalCarry() =>
        GetScenelet(1)?.Get<GoalBoardBanner>()?.Prepare(Get<int>(2), goalCollected: false);

    private static void SCRIPT_ClickToGoalCollected() =>
        GetScenelet(1)?.Get<GoalBoardBanner>()?.Prepare(0, goalCollected: true);

    private static void SCRIPT_PopComboScoreRoll()
    {
        if (main != null && LevelManager.CurrentBoard is { } board)
            GetScenelet(1)?.Get<ZorpDigitalRoll>()?.ResetToBeginning(board.mScore, ScoreRollTime);
    }

    private static readonly string ContinueGameUsage =
        $"Usage: ContinueGame(moves), moves 0 or more, leaving at most {LevelSettings.MaxMoveGoal}";

    private static int SCRIPT_ContinueGame(LuaStack L)
    {
        if (LevelManager.CurrentBoard is not { } board)
            return Put(false);

        // The won sequence turns every move left into a rocket, one after another, so a count beyond what a level may
        // have would hold it for ever. What is not a number reads as 0, as elsewhere: it adds nothing, but still lets
        // a lost level go on.
        int moves = Get<int>(1);
        // The sum is taken as long because an int could wrap: 5 moves left plus 2147483647 would
        // come out negative and pass the test, while as long it is 2147483652 and is refused. The
        // error is thrown before the board is touched, so a refused count leaves the level as it
        // was.
        if (moves < 0 || (long)board.GetMovesLeft() + moves > LevelSettings.MaxMoveGoal)
            throw new LuaError(ContinueGameUsage);
        board.TriggerMoveBought(moves);
        board.mIsGameLost = false;

        // A loss with nothing to tap left the analysis off, and no tap will wake it: the bought moves must be decided.
        HintManager.EnableGoalHints();
        return Put(true);
    }

    /// <summary>
    /// No animation is started here or in the next handler; the script only learns how long to
    /// wait.
    /// </summary>
    private static int SCRIPT_ClearAnimation(LuaStack L) => Put(TransitionTime);

    private static int SCRIPT_FadeAnimation(LuaStack L) => Put(TransitionTime);

    private static void SCRIPT_ClickToWonDialog()
    {
        WonDialogAnimation? dialog = GetScenelet(1)?.Get<WonDialogAnimation>();
        dialog?.Prepare();
        dialog?.PlayAnimation(Get<int>(2));
    }

    private static int SCRIPT_CanBeSwitchGameLevel(LuaStack L) =>
        Put(LevelManager.CurrentBoard is { } board && IsFree(board));

    private static void SCRIPT_ClickToUsedRecording()
    {
        // Set even without a live screen, as the mode is static. The finger is then hidden whether
        // the mode goes on or off.
        HandClickedTutorUsed = Get<bool>(1);
        main?.ParkFinger(-1f);
    }

    private static int SCRIPT_GetIsRecordingState(LuaStack L) => Put(HandClickedTutorUsed);

    /// <summary>
    /// Without a board the script gets no value at all, rather than false.
    /// </summary>
    private static int SCRIPT_GetIsGameWonState(LuaStack L) =>
        LevelManager.CurrentBoard is { } board ? Put(board.mInWinState) : 0;

    private static int SCRIPT_GetBoosterItemRandom(LuaStack L) => PutTwoOf(YoyoBall, RayGun, Pinata, Hammer);

    private static int SCRIPT_GetSpecialItemRandom(LuaStack L) => PutTwoOf(Bomb, Rocket, WindBall);

    private static int ClickToUse(Booster booster)
    {
        // Tested before the count, so a locked booster with none left answers -1, not -2.
        if (main?.mBoosterManagerUi is not { } bar || booster.IsLocked)
            return Put(BoosterUnavailable);
        // An unlimited booster goes on to the tap even when its count is 0.
        if (!booster.IsUnlimited && booster.Count() <= 0)
            return Put(BoosterNoneLeft);

        // Nothing is taken from the count here: the 0 returned below says only that the tap was
        // handed to the bar.
        bar.BoosterButtonTapped(booster);
        return Put(0);
    }

    private static BoosterCarry? CarryPanel() => GetScenelet(1)?.Get<BoosterCarry>();

    /// <summary>
    /// Pushes two values, the item's state and then 1 or 0 for checked, or none when the panel was
    /// not found.
    /// </summary>
    private static int ClickToCarry(BoosterCarry.CarryItem? item) =>
        item == null ? 0 : Put(item.GetClickToState(), item.GetChecked() ? 1 : 0);

    /// <summary>Pushes two different items drawn at random, each followed by a count of one.</summary>
    private static int PutTwoOf(params InventoryItemType[] items)
    {
        // The params array is made anew for each call, so shuffling it in place does not disturb
        // later draws.
        BlockRandom.Shuffle(items);
        // The first two places differ because the callers list no item twice. If the shuffle gives
        // WindBall, Bomb, Rocket, the script receives WindBall, 1, Bomb, 1, and the sum returned
        // is 4.
        return Put((int)items[0], 1) + Put((int)items[1], 1);
    }
}
