using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>The root of the level screen: links its parts to the level manager, and starts each level.</summary>
public sealed partial class BoardUiPuzzle : Behaviour
{
    /// <summary>The argument of the event that tells the scripts a level is ready.</summary>
    private const int ReadyEventValue = 600;

    private const float FingerSecondsPerUnit = 0.64f;

    [Authored] public Scenelet? QuibFigureControl;
    [Authored] public Scenelet? MovesControl;

    /// <summary>The board area: the parent of the board view, and what a board shake moves.</summary>
    [Authored] public Scenelet? CrossControl;

    [Authored] public Scenelet? GoalsControl;
    [Authored] public Scenelet? StarsControl;
    [Authored] public Scenelet? BoosterControl;
    [Authored] public Scenelet? FingerControl;
    [Authored] public Scenelet? RibbonControl;

    private Sequence mFingerTap;

    /// <summary>The live level screen, if there is one.</summary>
    public static BoardUiPuzzle? main { get; private set; }

    /// <summary>The recording mode, in which a drawn finger makes every tap. It outlives the screen.</summary>
    public static bool HandClickedTutorUsed { get; private set; }

    public CrossBoardUi? grid { get; private set; }
    public Label? mMovesGoalText { get; private set; }
    public GoalBoardPanel? mGoalsBoard { get; private set; }
    public BoardProgressCtrl? mStarsProgress { get; private set; }
    public QuibAnimatorController? mCurrentQuibController { get; private set; }
    public BoosterManager? mBoosterManagerUi { get; private set; }
    public CONTROL_T? mTouchCtrl { get; private set; }

    public UserTouchState CurrentTouchState => mTouchCtrl?.mCurrentTouchState ?? UserTouchState.Normal;

    public static Vector2 ScreenToWorldPoint(Vector2 pixel) => Viewport.ToWorld(pixel);

    /// <summary>Shows the moves left, on a level that limits them.</summary>
    public static void DropMovesLeft(int movesLeft, int movesAllowed)
    {
        if (movesAllowed < 1)
            return;

        main?.mMovesGoalText?.Text = movesLeft.X_IntToString();
        main?.mCurrentQuibController?.UpdateMovesLeft(movesLeft);
    }

    /// <summary>Starts a level. One that cannot be read changes nothing.</summary>
    public void LoadLevel(int levelNo)
    {
        if (BlockGlobal.LoadLevel(levelNo) is not { } level)
            return;
        StartLevel(level, levelNo);
        DialogueManager.Preload(levelNo);

        // The screen is still covered. Left to itself, the collector would clear the last screens away in mid-play;
        // in the background it does so while the cover is up, without holding up a frame, and the end of the level's
        // build waits for it (LevelManager.PromoteTheBuild).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Starts a level that has been read. The screen must be at rest: cell positions freeze here.</summary>
    public void StartLevel(Level level, int levelNo)
    {
        level.mLevelType = LevelProgressType.Default;
        level.mLevelNo = levelNo;
        if (grid == null)
            return;

        BlockSpaceGrid cells = level.CurrentBoard.CurrentBlockSpaceGrid;
        BoardFooter.coordinate.width = cells.XLength;
        BoardFooter.coordinate.height = cells.YLength;
        grid.Scenelet.Get<ShakeAnimation>()?.Finish();
        grid.ArrangeBoardUiPosition(cells.XLength, cells.YLength);
        LevelManager.CreateLevel(grid.Scenelet, level);

        mMovesGoalText?.Text = level.MoveGoal.X_IntToString();
        mGoalsBoard?.ResetGoalsPanel(level);
        mStarsProgress?.ResetScoreBar(level);
        mCurrentQuibController?.UpdateMovesLeft(level.CurrentBoard.GetMovesLeft());
        RibbonControl?.Active = false;
    }

    /// <summary>Called a frame after the board view was complete.</summary>
    public void OnGameStartTutorial() => ShowTutorial(0);

    /// <summary>Tells the scripts to begin, or to run the level's dialogue. Step 0 opens that with a sound.</summary>
    public void ShowTutorial(int step)
    {
        if (MBDataDialogList.Find(BlockGlobal.CurrentLevelNo) == null)
        {
            VardoUI2DParent.CallOnEvent("GRELVO_PUZZLE_READY", ReadyEventValue);
            return;
        }

        if (step == 0)
            BoardSound.TutorialStart.Play();
        VardoUI2DParent.CallOnEvent("GRELVO_INIT_TUTORIAL");
    }

    public void SwitchBooster(UserTouchState state) => mTouchCtrl?.mCurrentTouchState = state;

    protected override void OnCreate()
    {
        main = this;
        grid = CrossControl?.Get<CrossBoardUi>();
        mMovesGoalText = MovesControl?.Transform.Find<Label>("COUNT");
        mGoalsBoard = GoalsControl?.Get<GoalBoardPanel>();
        mStarsProgress = StarsControl?.Get<BoardProgressCtrl>();
        mBoosterManagerUi = BoosterControl?.Get<BoosterManager>();
        RibbonControl?.Active = false;
        ParkFinger(FingerControl?.Transform.Position.Z ?? 0f);

        LevelManager? manager = LevelManager.mInstance;
        manager?.mGoalsBoard = mGoalsBoard;
        manager?.mStarsBoard = mStarsProgress;
        mBoosterManagerUi?.CurrentLevelManager = manager;
        mTouchCtrl = new CONTROL_T(manager);
        TouchInputProvider.RegisterTouch(mTouchCtrl);
        if (QuibFigureControl != null)
            _ = new TaskCoroutine(CoCreateQuibController(QuibFigureControl));
    }

    protected override void OnDestroy()
    {
        TouchInputProvider.UnregisterTouch(mTouchCtrl);
        mTouchCtrl = null;

        // Destruction waits for the frame's end, by when a new screen may have taken over.
        if (main != this)
            return;

        main = null;
        if (LevelManager.mInstance is not { } manager)
            return;

        manager.mGoalsBoard = null;
        manager.mStarsBoard = null;
        manager.mCurrentQuibController = null;
    }

    private IEnumerator CoCreateQuibController(Scenelet anchor)
    {
        yield return null;
        if (IsDestroyed)
            yield break;

        mCurrentQuibController = PrefabPoolExtensions.Spawn<QuibAnimatorController>(
            anchor.Transform, "addons/cookies/QuibFigure", Vector3.Zero);
        if (mCurrentQuibController is not { } mascot || LevelManager.mInstance is not { } manager)
            yield break;

        manager.mCurrentQuibController = mascot;
        mascot.CurrentLevelManager = manager;
        mascot.ResetIfLevelLoaded();
        if (manager.mCurrentLevel is { } level)
            mascot.UpdateMovesLeft(level.MoveGoal);
    }

    /// <summary>Moves the drawn finger to a cell and presses. The finger stays where it has tapped.</summary>
    private IEnumerator CoHandMoveAndClickedAnimation(BlockSpace cell)
    {
        mFingerTap.Kill();
        yield return null;
        if (FingerControl.OrNull()?.Transform is not { } finger)
            yield break;

        finger.Scenelet.Active = true;
        float travelTime = Vector3.Distance(finger.Position, cell.mFrozenPosition) * FingerSecondsPerUnit;
        yield return mFingerTap = Sequence.Create()
            .Append(finger.TweenMove(cell.mFrozenPosition, travelTime).WithEase(Ease.Linear))
            .Append(finger.TweenScale(0.8f, 0.5f).WithEase(Ease.Linear))
            .Append(finger.TweenScale(1f, 0.32f).WithEase(Ease.OutSine));
    }

    /// <summary>Hides the drawn finger at the bottom of the screen, from where its first move starts.</summary>
    private void ParkFinger(float z)
    {
        FingerControl?.Active = false;
        FingerControl?.Transform.Position = new Vector3(0f, -1f, z);
    }
}
