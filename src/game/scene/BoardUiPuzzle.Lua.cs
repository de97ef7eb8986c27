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
            FunctionX("LoadLevel", SCRIPT_LoadLevel);
            FunctionX("ClearBoadUi", SCRIPT_ClearBoardUi);
            FunctionX("ClickToBoosterPrepre", () => main?.mBoosterManagerUi?.ArrangeBoosterBar());
            FunctionX("ClickToUseHammer", _ => ClickToUse(Booster.Hammer));
            FunctionX("ClickToUseRayGun", _ => ClickToUse(Booster.RayGun));
            FunctionX("ClickToUseYoyo", _ => ClickToUse(Booster.Anvil));
            FunctionX("ClickToUsePinata", _ => ClickToUse(Booster.Pinata));
            FunctionX("ClickToItemActive", () => main?.mBoosterManagerUi?.CheckAmountOfBoosterButton());
            FunctionX("ClickToBombCarryPrepare", () => CarryPanel()?.mBombItem.Prepare(false, Get<int>(2)));
            FunctionX("ClickToRocketCarryPrepare", () => CarryPanel()?.mRocketItem.Prepare(false, Get<int>(2)));
            FunctionX("ClickToWindBallCarryPrepare", () => CarryPanel()?.mWindlyItem.Prepare(false, Get<int>(2)));
            FunctionX("ClickToCarryBomb", _ => ClickToCarry(CarryPanel()?.mBombItem));
            FunctionX("ClickToCarryRocket", _ => ClickToCarry(CarryPanel()?.mRocketItem));
            FunctionX("ClickToCarryWindBall", _ => ClickToCarry(CarryPanel()?.mWindlyItem));
            FunctionX("ClickToCarrySpecialItem", SCRIPT_ClickToCarrySpecialItem);
            FunctionX("ClickPixelConst", _ => 0);
            FunctionX("ClickToGoalCarry", () => GetScenelet(1)?.Get<GoalBoardBanner>()?.Prepare(Get<int>(2), false));
            FunctionX("ClickToGoalCollected", () => GetScenelet(1)?.Get<GoalBoardBanner>()?.Prepare(0, true));
            FunctionX("PopComboScoreRoll", SCRIPT_PopComboScoreRoll);
            FunctionX("ContinueGame", _ => Put(ContinueGame(Get<int>(1))));
            FunctionX("ClearAnimation", _ => Put(TransitionTime));
            FunctionX("FadeAnimation", _ => Put(TransitionTime));
            FunctionX("ClickToWonDialog", SCRIPT_ClickToWonDialog);
            FunctionX("CanBeSwitchGameLevel", _ => Put(LevelManager.CurrentBoard is { } board && IsFree(board)));
            FunctionX("ClickToUsedRecording", SCRIPT_ClickToUsedRecording);
            FunctionX("GetIsRecordingState", _ => Put(HandClickedTutorUsed));
            FunctionX("GetIsGameWonState", _ => LevelManager.CurrentBoard is { } board ? Put(board.mInWinState) : 0);
            FunctionX("GetBoosterItemRandom", _ => PutTwoOf(YoyoBall, RayGun, Pinata, Hammer));
            FunctionX("GetSpecialItemRandom", _ => PutTwoOf(Bomb, Rocket, WindBall));
        }
    }

    /// <summary>Whether the board takes taps and nothing on it moves.</summary>
    internal static bool IsFree(Board board) =>
        board.mTapIsUserInteractionEnabled && !FallDownManager.AreThereActiveAnimations();

    internal static void SCRIPT_ClearBoardUi()
    {
        if (LevelManager.mInstance is not { } manager)
            return;

        DialogueManager.mCurrentTutorial = null;
        manager.WonGameAnimationController.Abandon();
        BoardUi? view = manager.RemoveCurrentBoardUi().OrNull();
        view?.ClearBoardUiSpaceGrid();
        view?.GreenRecycleToDestroyer();
    }

    private static void SCRIPT_LoadLevel()
    {
        if (main == null)
            return;

        DialogueManager.mCurrentTutorial = null;
        main.LoadLevel(Get<int>(1));
    }

    private static int ClickToUse(Booster booster)
    {
        if (main?.mBoosterManagerUi is not { } bar || booster.IsLocked)
            return Put(BoosterUnavailable);
        if (!booster.IsUnlimited && booster.Count() <= 0)
            return Put(BoosterNoneLeft);

        bar.BoosterButtonTapped(booster);
        return Put(0);
    }

    private static BoosterCarry? CarryPanel() => GetScenelet(1)?.Get<BoosterCarry>();

    private static int ClickToCarry(BoosterCarry.CarryItem? item) =>
        item == null ? 0 : Put(item.GetClickToState(), item.GetChecked() ? 1 : 0);

    private static void SCRIPT_ClickToCarrySpecialItem()
    {
        SharedList<GeneratedSpecialItemType> kinds = SharedList<GeneratedSpecialItemType>.GetList();
        if (Get<int>(1) == 1)
            kinds.Add(GeneratedSpecialItemType.Bomb);
        if (Get<int>(2) == 1)
            kinds.Add(GeneratedSpecialItemType.Rotor);
        if (Get<int>(3) == 1)
            kinds.Add(GeneratedSpecialItemType.Puzzle);

        LevelManager.PopulateSelectedPreLevelItems(kinds);
        SharedList<GeneratedSpecialItemType>.PutList(kinds);
    }

    private static void SCRIPT_PopComboScoreRoll()
    {
        if (main != null && LevelManager.CurrentBoard is { } board)
            GetScenelet(1)?.Get<ZorpDigitalRoll>()?.ResetToBeginning(board.mScore, ScoreRollTime);
    }

    private static bool ContinueGame(int moves)
    {
        if (LevelManager.CurrentBoard is not { } board)
            return false;

        board.TriggerMoveBought(moves);
        board.mIsGameLost = false;
        return true;
    }

    private static void SCRIPT_ClickToWonDialog()
    {
        WonDialogAnimation? dialog = GetScenelet(1)?.Get<WonDialogAnimation>();
        dialog?.Prepare();
        dialog?.PlayAnimation(Get<int>(2));
    }

    private static void SCRIPT_ClickToUsedRecording()
    {
        HandClickedTutorUsed = Get<bool>(1);
        main?.ParkFinger(-1f);
    }

    /// <summary>Pushes two different items drawn at random, each followed by a count of one.</summary>
    private static int PutTwoOf(params InventoryItemType[] items)
    {
        BlockRandom.Shuffle(items);
        return Put((int)items[0], 1) + Put((int)items[1], 1);
    }
}
