using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using static Grelvo.LuaHost.LuaRgsHelper;
using static Grelvo.Scene.DialogueTrigger;

namespace Grelvo.Scene;

/// <summary>
/// Runs the dialogues of the tutorial levels. The scripts show the sentences and pass on the player's taps; the guided
/// moves are made here, so the board itself never sees those taps.
/// </summary>
public sealed class DialogueManager : Behaviour
{
    private const string libName = "Storyteller";
    private const string GraphFolder = "addons/dialogs/";

    /// <summary>The dialogue that <see cref="Preload"/> read for the level being started, by its address.</summary>
    /// A graph that failed to load is null here, so that its failure is logged once.
    private static (string Uri, DialogueGraph? Graph)? sPreloaded;

    private readonly Queue<string> mSentences = [];
    private DialogueGraph? mStoryGraph;

    /// <summary>The current node has acted. A tap while it waits to be left must not make it act again.</summary>
    private bool mHasNodeEnded;

    public static DialogueManager? SelfInstance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>The running level's scripted tutorial, if it has one.</summary>
    public static TutorialBase? mCurrentTutorial { get; set; }

    /// <summary>The dialogue that runs, if any.</summary>
    internal DialogueGraph? StoryGraph => mStoryGraph;

    private static DialogueTrigger? CurrentNode => SelfInstance?.mStoryGraph?.mCurrent;

    public static void CreateInstance() => SelfInstance ??=
        new Scenelet(nameof(DialogueManager), GameGlobal.AppHost?.Transform).Add<DialogueManager>();

    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("LoadDialogue", SCRIPT_LoadDialogue);
            FunctionX("ClickToLinkTutorial", SCRIPT_ClickToLinkTutorial);
            FunctionX("ClickToSentence", SCRIPT_ClickToSentence);
        }
    }

    /// <summary>Loads a dialogue and starts it. One that cannot be loaded changes nothing.</summary>
    public static bool LoadGraph(string fileUri)
    {
        DialogueGraph? graph = sPreloaded is (var uri, var preloaded) && uri == fileUri
            ? preloaded
            : PkgBundleMgr.Load<DialogueGraph>(fileUri);
        sPreloaded = null;
        if (SelfInstance is not { } runner || graph is not { } loaded)
            return false;

        runner.StartGraph(loaded);
        return true;
    }

    /// <summary>
    /// Reads the dialogue of a level, if it has one, while the screen is still covered; the scripts start it a few
    /// seconds later, in view of the player.
    /// </summary>
    public static void Preload(int levelNo)
    {
        sPreloaded = MBDataDialogList.Find(levelNo) is { } row
            ? (GraphFolder + row.DialogGraph, PkgBundleMgr.Load<DialogueGraph>(GraphFolder + row.DialogGraph))
            : null;
    }

    /// <summary>Drops the preloaded dialogue, which belongs to the content that read it.</summary>
    public static void ForgetPreload() => sPreloaded = null;

    public static TutorialBase? GetTutorialForLevel() => Tutorials.Create(BlockGlobal.CurrentLevelNo);

    /// <summary>Sends the next sentence, or ends the node after its last.</summary>
    public static void ClickToNextSentence()
    {
        if (SelfInstance is { mHasNodeEnded: false } runner
            && LevelManager.CanBeTutorialUsedTouch()
            && DialogueTutorial.GetIsCheckClick())
        {
            runner.DisplayNextSentence();
        }
    }

    /// <summary>Leaves the current node if this is what it waits for.</summary>
    public static void EndToNextDialogue(EndCondition endCondition)
    {
        if (CurrentNode is { } node && node.mEndCondition == endCondition)
            node.WayToOutputPort();
    }

    /// <summary>Starts a dialogue in place of the running one.</summary>
    public void StartGraph(DialogueGraph graph)
    {
        EndToClearSentences();
        mStoryGraph = graph;
        graph.Restart();
    }

    internal static void StartDialogue(Storyteller dialogue)
    {
        if (SelfInstance is not { } runner)
            return;

        runner.mHasNodeEnded = false;
        runner.mSentences.Clear();
        foreach (string sentence in dialogue.sentences)
            runner.mSentences.Enqueue(sentence);
        runner.DisplayNextSentence();
    }

    /// <summary>Taps the tutorial's cell.</summary>
    internal static void ClickGotoPerfomedTwoBlocks() =>
        ActOnClickedCell(cell => LevelManager.CurrentBoard?.UserPerfomedTouchOnCell(cell));

    internal static void ClickGotoEndTutorial()
    {
        mCurrentTutorial?.CancelHighlightCells();
        AdvanceTutorial(null);
    }

    internal static void ClickToUseHammerBoosterItem() => PressBoosterButton(bar => bar.HammerBoosterButtonTapped());

    internal static void ClickToUseRotorBoosterItem() => PressBoosterButton(bar => bar.RotorBoosterButtonTapped());

    internal static void ClickToUsePinataBoosterItem() => PressBoosterButton(bar => bar.PinataBoosterButtonTapped());

    internal static void ClickToUseYoyoBoosterItem() => PressBoosterButton(bar => bar.YoyoBoosterButtonTapped());

    internal static void ClickToPerformedHammerItem() =>
        ClickToPerformedBoosterItem(bar => bar.HammerBoosterUsedAtPoint);

    internal static void ClickToPerformedRayGunItem() =>
        ClickToPerformedBoosterItem(bar => bar.RotorBoosterUsedAtPoint);

    internal static void ClickToPerformedPinataItem() =>
        ClickToPerformedBoosterItem(bar => bar.PinataBoosterUsedAtPoint);

    internal static void ClickToPerformedYoyoItem() =>
        ClickToPerformedBoosterItem(bar => bar.YoyoBoosterUsedAtPoint);

    private static void SCRIPT_LoadDialogue() => LoadGraph(GraphFolder + Get<string>(1));

    private static void SCRIPT_ClickToLinkTutorial()
    {
        if (GetScenelet(1)?.Get<DialogueTutorial>() is not { } view)
            return;

        DialogueTutorial.ClickToLinkTutorial(view);
        mCurrentTutorial = GetTutorialForLevel();
        mCurrentTutorial?.Init(LevelManager.mInstance);
    }

    private static void SCRIPT_ClickToSentence() => ClickToNextSentence();

    /// <summary>The button is pressed on a level without a tutorial too.</summary>
    private static void PressBoosterButton(Action<BoosterManager> press)
    {
        if (BoardUiPuzzle.main is not { } screen)
            return;

        if (screen.mBoosterManagerUi is { } bar)
            press(bar);
        AdvanceTutorial(null);
    }

    /// <summary>Uses the armed booster on the tutorial's cell.</summary>
    private static void ClickToPerformedBoosterItem(Func<BoosterManager, Action<BlockSpace>> useOn)
    {
        if (BoardUiPuzzle.main is { } screen)
            ActOnClickedCell(screen.mBoosterManagerUi is { } bar ? useOn(bar) : null);
    }

    private static void ActOnClickedCell(Action<BlockSpace>? act)
    {
        BlockSpace? cell = mCurrentTutorial?.GetClickedCell();
        if (cell != null)
        {
            mCurrentTutorial?.CancelHighlightCells();
            act?.Invoke(cell);
        }
        AdvanceTutorial(cell);
    }

    private static void AdvanceTutorial(BlockSpace? clickedCell)
    {
        mCurrentTutorial?.mIsInteractable = true;
        mCurrentTutorial?.GotoBlockSpace(clickedCell);
    }

    private void EndToClearSentences()
    {
        DialogueTutorial.EndToTypewriter();
        mSentences.Clear();
    }

    private void DisplayNextSentence()
    {
        if (CurrentNode is not { } node)
            return;

        if (mSentences.TryDequeue(out string? sentence))
            VardoUI2DParent.CallOnEvent("DIALOGUE_NEXT_SENTENCE", node.mDialogue.mTitle, sentence);
        else
            EndDialogue(node);
    }

    private void EndDialogue(DialogueTrigger node)
    {
        mHasNodeEnded = true;
        node.EndTrigger();
        if (node.mIsEndDialogClose)
            DialogueTutorial.HideWindowSmall();
        if (node.mEndCondition == EndCondition.None)
            node.WayToOutputPort();
    }
}
