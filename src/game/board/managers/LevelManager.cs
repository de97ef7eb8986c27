using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>
/// Runs a level on the board side: owns the fall, hint and collect managers, builds the board's view, wires the
/// board's events to the screen and suggests a move to an idle player.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>Slow per-frame work is done in one frame out of this many.</summary>
    private const int PassInterval = 20;

    private const int SuggestRepeatSeconds = 1;
    private const int FirstLevelWithSkip = 3;
    private const int FirstLevelWithoutSkipText = 30;

    private static long mSpecialItemCounter;

    private Routine? mBuildRoutine;

    private bool mIsPassFrame;

    public LevelManager()
    {
        MoveIncreasedAnimationController = new MoveIncreasedAnimation(this);
        WonGameAnimationController = new WonGameAnimation(this);
        IceSpreadAnimationController = new IceSpreadAnimation(this);
        SuggestMoveBlocksController = new SuggestMoveBlocksAnimation(this);
    }

    public static LevelManager? mInstance { get; private set; }

    /// <summary>The board of the running level.</summary>
    public static Board? CurrentBoard => mInstance?.mCurrentLevel?.CurrentBoard;

    /// <summary>The running level's view is built and its managers are reset.</summary>
    public static bool mIsLevelDataLoaded { get; private set; }

    /// <summary>When the idle time began: the last touch, level start, suggestion or analysis of the board.</summary>
    public static double mLastestUserTouchDateTime { get; set; }

    public Level? mCurrentLevel { get; private set; }
    public BoardUi? mCurrentBoardUi { get; private set; }
    public EndLevelData? mEndLevelData { get; private set; }

    public MoveIncreasedAnimation MoveIncreasedAnimationController { get; }
    public WonGameAnimation WonGameAnimationController { get; }
    public IceSpreadAnimation IceSpreadAnimationController { get; }
    public SuggestMoveBlocksAnimation SuggestMoveBlocksController { get; }

    // The level screen hands these over.
    public GoalBoardPanel? mGoalsBoard { get; set; }
    public BoardProgressCtrl? mStarsBoard { get; set; }
    public QuibAnimatorController? mCurrentQuibController { get; set; }

    /// <summary>The level's tutorial until its last step; the dialogue keeps it for longer.</summary>
    internal static TutorialBase? RunningTutorial =>
        DialogueManager.mCurrentTutorial is { HasEnded: false } tutorial ? tutorial : null;

    protected override int UpdateOrder => BoardUpdateOrder.Suggestion;

    public static void CreateInstance()
    {
        if (mInstance != null)
            return;
        mInstance = new Scenelet(nameof(LevelManager)).Add<LevelManager>();
        mInstance.Init();
    }

    /// <summary>Starts a level. Its view is complete as this returns, and the screen is told a frame later.</summary>
    public static void CreateLevel(Scenelet boardUiParent, Level currentLevel)
    {
        if (mInstance == null)
            return;
        mSpecialItemCounter = 0;
        mLastestUserTouchDateTime = Clock.Time;
        mInstance.InitBoardUiObject(boardUiParent, currentLevel);
    }

    /// <summary>An id for one use of a special item or booster: 1, 2, 3 and so on within a level.</summary>
    public static long GenerateIdForSpeicalItem() => ++mSpecialItemCounter;

    /// <summary>True in every twentieth frame.</summary>
    public static bool ShouldPass() => mInstance?.mIsPassFrame ?? false;

    /// <summary>Ends the repeating suggestion and starts the idle time anew.</summary>
    public static void CheckIfSuggestMoveStateFalse()
    {
        if (mInstance == null)
            return;
        mInstance.SuggestMoveBlocksController.mIsSuggestMoveState = false;
        mLastestUserTouchDateTime = Clock.Time;
    }

    public static bool CanBeTutorialUsedTouch() =>
        CurrentBoard is { mTapIsUserInteractionEnabled: true } && !FallDownManager.AreThereMechanicAnimations();

    /// <summary>Puts the special items that the player chose before the level on the board.</summary>
    public static void PopulateSelectedPreLevelItems(SharedList<GeneratedSpecialItemType> selectedPaidItems)
    {
        if (CurrentBoard is { } board && mInstance?.mCurrentBoardUi.OrNull() is { } view)
            PreLevelItems.CreateSelectedSpecialItems(board, view, selectedPaidItems, RunningTutorial);
    }

    /// <summary>Gives up the board's view, for the caller to clear.</summary>
    public BoardUi? RemoveCurrentBoardUi()
    {
        BoardUi? view = mCurrentBoardUi;
        mCurrentBoardUi = null;

        // The analysis would take the emptied board for one without a move.
        mIsLevelDataLoaded = false;
        return view;
    }

    /// <summary>Starts the won sequence if every goal is reached, and answers whether they are.</summary>
    public bool StartWinIfGoalsDone()
    {
        if (mCurrentLevel?.CurrentBoard is not { } board || FallDownManager.mInstance?.CheckIfGameWonNeeded() != true)
            return false;

        mCurrentQuibController.OrNull()?.DoWin();
        board.TriggerWonStarted();
        return true;
    }

    public bool ShouldDisplayTapToSkipContent() => mCurrentLevel?.mLevelNo < FirstLevelWithoutSkipText;

    public bool IsTapToSkipEnabled() => mCurrentLevel?.mLevelNo >= FirstLevelWithSkip;

    protected override void OnCreate() => SharedSpriteLibrary.InitBlockUiColorSprite();

    protected override void OnDestroy()
    {
        mInstance = null;
        mIsLevelDataLoaded = false;
    }

    protected override void OnUpdate()
    {
        mIsPassFrame = Clock.Frame % PassInterval == 0;
        if (!mIsPassFrame || !BoardUiPuzzle.main.IsAlive() || mCurrentLevel == null)
            return;

        int idleLimit = SuggestMoveBlocksController.mIsSuggestMoveState
            ? SuggestRepeatSeconds
            : GameDefine.SuggestTimeSpin;
        if (Clock.Time - mLastestUserTouchDateTime > idleLimit)
        {
            mLastestUserTouchDateTime = Clock.Time;
            mCurrentLevel.CurrentBoard.SuggestTap();
        }
    }

    private void Init()
    {
        FallDownManager.CreateInstance(this);
        HintManager.CreateInstance(this);
        CollectManager.CreateInstance(this);
        mLastestUserTouchDateTime = Clock.Time;
    }

    private void InitBoardUiObject(Scenelet parent, Level level)
    {
        mIsLevelDataLoaded = false;
        mCurrentLevel = level;
        level.CurrentLevelManager = level.CurrentBoard.CurrentLevelManager = this;
        mEndLevelData = new EndLevelData { mLevelType = level.mLevelType, mLevelNo = level.mLevelNo };

        if (mCurrentQuibController.IsAlive())
        {
            mCurrentQuibController.CurrentLevelManager = this;
            mCurrentQuibController.ResetIfLevelLoaded();
            mCurrentQuibController.ResetToIdle();
        }
        IceSpreadAnimationController.ResetIfLevelLoaded();
        WonGameAnimationController.ResetIfLevelLoaded();

        mBuildRoutine?.Stop();
        mCurrentBoardUi = CreateBoardUiObject(parent);
        if (mCurrentBoardUi != null)
            mBuildRoutine = this.X_StartBoostCoroutine("CoGenerateBoardUi", CoGenerateBoardUi(level, mCurrentBoardUi));
    }

    private BoardUi? CreateBoardUiObject(Scenelet parentGO)
    {
        BoardUi? view = PrefabPoolExtensions.SpawnScenelet(parentGO.Transform, "Game/BoardUiPrefab")?.Get<BoardUi>();
        view?.Name = "BoardUiParent";
        view?.mCurrentLevelManager = this;
        return view;
    }

    /// <summary>
    /// Builds the whole view, cells and their items, in the frame that starts the level: a script that starts it and
    /// goes on in the same chunk (a tutorial, a guided tap, a pre-level item) meets the board as the player will. The
    /// screen is told a frame later, still behind the cover.
    /// </summary>
    private IEnumerator CoGenerateBoardUi(Level level, BoardUi view)
    {
        RegisterEvents(level.CurrentBoard);
        view.InitBlockSpaceUiGrid();
        view.FillBlockSpaceUiGrid();
        mIsLevelDataLoaded = true;
        FallDownManager.mInstance?.ResetIfLevelLoaded();
        HintManager.mInstance?.ResetIfLevelLoaded();

        yield return null;
        CoGenerateBoardUiCompleteFunc();
    }

    private static void CoGenerateBoardUiCompleteFunc() => BoardUiPuzzle.main.OrNull()?.OnGameStartTutorial();

    /// <summary>The handlers are never removed: they end with the board.</summary>
    private void RegisterEvents(Board board)
    {
        board.mMatchCalculator = new MatchCalculator(board.CurrentBlockSpaceGrid);
        board.OnSuggestMoveBlocks += SuggestMoveBlocksController.OnSuggestMoveBlocks;
        board.OnRaiseScoreEvents += points => mStarsBoard.OrNull()?.OnRaiseScore(points);
        board.OnMoveIncreasedEvents += MoveIncreasedAnimationController.OnMoveIncreased;
        board.OnIncreaseCollectGoalEvents += CollectManager.OnIncreaseCollectGoalEvents;
        board.OnCollectGoalInstantly += CollectManager.CollectGoalInstantly;
        board.OnWonStarted += WonGameAnimationController.OnGameWonStarted;
        board.OnIceSpreadEvents += IceSpreadAnimationController.Spread;
    }
}
