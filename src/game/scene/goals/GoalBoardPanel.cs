using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>The level screen's row of up to four goal slots.</summary>
public sealed class GoalBoardPanel : Behaviour
{
    /// <summary>Where the row stands, by the number of filled slots, so that they are centred.</summary>
    private static readonly Vector3[] EndArrange =
        [new(0, -86, 0), new(112, -86, 0), new(72, -86, 0), new(36, -86, 0), new(0, -86, 0)];

    private readonly List<GoalUi> mFilledSlots = [];

    /// <summary>The row that holds the slots.</summary>
    [Authored]
    public Scenelet? PositionFixer { get; set; }

    [Authored]
    public GoalUi? Goal1 { get; set; }

    [Authored]
    public GoalUi? Goal2 { get; set; }

    [Authored]
    public GoalUi? Goal3 { get; set; }

    [Authored]
    public GoalUi? Goal4 { get; set; }

    /// <summary>The tick of a finished slot.</summary>
    [Authored]
    public Sprite? GoalCompleted { get; set; }

    /// <summary>The filled slots, from the left.</summary>
    public IReadOnlyList<GoalUi> mGoalUiList => mFilledSlots;

    private IEnumerable<GoalUi> Slots => new[] { Goal1, Goal2, Goal3, Goal4 }.OfType<GoalUi>();

    public void ResetGoalsPanel(Level level)
    {
        DisableGoalUis();
        InitializeGoalUis(level);
    }

    /// <summary>
    /// The slot that shows a goal; none when the goal has no slot. The board names the goal whose slot a balloon of
    /// one colour goes to: its colour's, or the any-colour one.
    /// </summary>
    public GoalUi? GetGoalUi(CollectGoal goal)
    {
        foreach (GoalUi slot in mFilledSlots)
        {
            if (slot.CollectGoal == goal)
                return slot;
        }
        return null;
    }

    /// <summary>The place of the slot that shows exactly this goal; 0 when none does.</summary>
    public int FindGoalIndex(CollectGoal goal)
    {
        for (int i = 0; i < mFilledSlots.Count; i++)
        {
            if (mFilledSlots[i].CollectGoal == goal)
                return i;
        }
        return 0;
    }

    /// <summary>
    /// Counts one arrival. When that finishes the slot, the board's counters decide the win, so flights to other slots
    /// may still be in the air.
    /// </summary>
    public void OnGoalCollected(GoalUi? goalUi)
    {
        if (goalUi == null || goalUi.IsDone || LevelManager.mInstance is not { } manager)
            return;

        goalUi.ItemCollected(1);
        if (!goalUi.IsDone)
            return;

        LevelManager.CurrentBoard?.TriggerGoalReached(goalUi.CollectGoal);
        BoardSound.GoalReached.Play();
        if (!manager.StartWinIfGoalsDone())
            manager.mCurrentQuibController.OrNull()?.BeHappy();
    }

    /// <summary>Lifts the panel above a tutorial's darkened screen.</summary>
    public void ArrangeToGoalOrders()
    {
        Scenelet.Get<Panel>()?.SortingLayer = "HighTutorial";
        foreach (GoalUi slot in Slots)
            slot.ArrangeToGoalOrders();
    }

    public void HandleGoalToBack()
    {
        Scenelet.Get<Panel>()?.SortingLayer = "Header";
        foreach (GoalUi slot in Slots)
            slot.HandleToBack();
    }

    protected override void OnCreate() => DisableGoalUis();

    private void DisableGoalUis()
    {
        mFilledSlots.Clear();
        foreach (GoalUi slot in Slots)
            slot.ResetGoalUi(GoalCompleted);
    }

    private void InitializeGoalUis(Level level)
    {
        // Not zipped: a zip into tuples with a goal in them is compiled at run time, in the frame that builds a level.
        using IEnumerator<GoalUi> slots = Slots.GetEnumerator();
        using IEnumerator<CollectGoal> goals = GoalHelper.GetShownGoals(level, withSpecialItems: true).GetEnumerator();
        while (slots.MoveNext() && goals.MoveNext())
            AddCollectGoal(slots.Current, goals.Current, level.CurrentBoard);

        if (mFilledSlots.Count > 0 && PositionFixer?.Transform is { } row)
            row.LocalPosition = EndArrange[mFilledSlots.Count];
    }

    private void AddCollectGoal(GoalUi slot, CollectGoal goal, Board board)
    {
        slot.Show(goal, CollectGoalHelper.GetLeftCountForGoal(board, goal));
        mFilledSlots.Add(slot);
    }
}
