using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>The row of goals on the popups before and after a level.</summary>
public sealed class GoalBoardBanner : Behaviour
{
    /// <summary>The row's x, by the number of goals, so that they are centred.</summary>
    private static readonly float[] EndArrange = [0, 156, 106, 52, 0];

    private static readonly string[] sSlotNames = ["Goal1", "Goal2", "Goal3", "Goal4"];

    /// <summary>The row, whose children "Goal1" to "Goal4" may each have a "TEXT" and a "Check".</summary>
    [Authored]
    public Scenelet? PositionFixer { get; set; }

    [Authored]
    public Sprite? CompletedImage { get; set; }

    [Authored]
    public Sprite? CompletedFailed { get; set; }

    /// <summary>
    /// Shows the targets of level <paramref name="levelNo"/>, or with <paramref name="goalCollected"/> which goals of
    /// the running level were reached.
    /// </summary>
    public void Prepare(int levelNo, bool goalCollected)
    {
        Level? level = goalCollected ? LevelManager.mInstance?.mCurrentLevel : BlockGlobal.LoadLevel(levelNo);
        if (level == null)
            return;

        DisableGoalUis();
        int count = 0;
        foreach (CollectGoal goal in GoalHelper.GetShownGoals(level, withSpecialItems: false))
        {
            if (FindSlot(count++) is { } slot)
                ShowGoal(slot, level, goal, goalCollected);
        }

        if (count > 0)
            PositionFixer?.Transform.LocalPosition = new Vector3(EndArrange[count], 0, 0);
    }

    protected override void OnCreate() => DisableGoalUis();

    private Transform? FindSlot(int index) => PositionFixer?.Transform.Find(sSlotNames[index]);

    private void DisableGoalUis()
    {
        for (int i = 0; i < sSlotNames.Length; i++)
            FindSlot(i)?.Scenelet.Active = false;
    }

    private void ShowGoal(Transform slot, Level level, CollectGoal goal, bool goalCollected)
    {
        slot.Scenelet.Active = true;
        slot.Scenelet.Get<SpriteRenderer>()?.Sprite = GoalHelper.GetGoalSprite(goal);
        if (goalCollected)
        {
            // A player who has run out of moves is told how far off a goal was, not only that it was missed.
            int left = CollectGoalHelper.GetLeftCountForGoal(level.CurrentBoard, goal);
            slot.Find<SpriteRenderer>("Check")?.Sprite = left > 0 ? CompletedFailed : CompletedImage;
            slot.Find<Label>("TEXT")?.Text = left > 0 ? left.X_IntToString() : "";
        }
        else
        {
            slot.Find<Label>("TEXT")?.Text = level.GetGoalCount(goal).X_IntToString();
        }
    }
}
