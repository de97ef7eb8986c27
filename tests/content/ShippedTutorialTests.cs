/*
 * Takes the shipped tutorials through their levels as a player would, tapping wherever the pointer
 * stands until the tutorial closes. The table MBDataDialogList gives the levels, and FollowPointer
 * plays one step and checks the layout before it taps. The tests read the game's static state,
 * such as DialogueManager.mCurrentTutorial, so a level must be shown and its tutorial open before
 * they look.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Tests.Scripts;

public sealed class ShippedTutorialTests : GameTest
{
    private const string IsOpen = "Frame.Get('Tutorial') ~= nil";
    /// <summary>
    /// Bounds the taps: a tutorial still open after two steps fails the test instead of looping on.
    /// </summary>
    private const int MostSteps = 2;

    private static IReadOnlyList<GoalUi> Goals => BoardUiPuzzle.main!.mGoalsBoard!.mGoalUiList;

    private Transform? Pointer => (Game.Find("Tutorial/finger") ?? Game.Find("Tutorial/arrow"))?.Transform;

    [Fact]
    public void EveryTutorialInTheTableStaysClearOfItsWindowAndEndsByFollowingItsPointer()
    {
        Game.RunFrames();
        // An empty table would let the loop pass without checking a tutorial.
        Assert.NotEqual(0, MBDataDialogList.Count());
        for (int row = 0; row < MBDataDialogList.Count(); row++)
        {
            Game.Lua($"Screens.ShowLevel({MBDataDialogList.Get(row)!.id})");
            Game.RunUntilOpen("Tutorial");
            for (int step = 0; step < MostSteps && Game.Holds(IsOpen); step++)
                FollowPointer();

            Assert.False(Game.Holds(IsOpen));
            Assert.True(DialogueManager.mCurrentTutorial!.HasEnded);
            Assert.Equal(UserTouchState.Normal, BoardUiPuzzle.main!.CurrentTouchState);
            Game.RunUntil("the guided move to count for a goal", () => Goals.Any(HasProgress));
        }
    }

    [Fact]
    public void ATutorialOpenedInTheFrameThatStartsItsLevelHighlightsItsItems()
    {
        Game.RunFrames();
        int level = MBDataDialogList.Get(0)!.id;
        Game.Lua($"Screens.ShowLevel({level})");
        Game.RunUntilOpen("Tutorial");

        // All four calls run in one chunk, so no frame passes between loading the board and
        // opening the tutorial on it.
        Game.Lua($"""
            Frame.Get('Tutorial'):Close()
            BlockPuzzle.ClearBoadUi()
            BlockPuzzle.LoadLevel({level})
            Frame.Open('Tutorial', {level}, function() end)
            """);
        BlockSpace[] cells = DialogueManager.mCurrentTutorial!.mHighlightCells!.AsSpan().ToArray();
        Assert.NotEmpty(cells);
        Assert.All(cells, cell => Assert.Equal(
            DefinedSortingsExtension.GetTutorialSorting(cell.Y), cell.CurrentBlock?.GetSorting()));
    }

    private static bool HasProgress(GoalUi slot) =>
        LevelManager.CurrentBoard!.CurrentBoardItemsCounter.GetUsedGoalsCount(slot.CollectGoal.AsBoardUsedGoal()) > 0;

    private void FollowPointer()
    {
        Game.RunSeconds(0.3);
        Rect window = Widget.MeasureBounds(Game.Find("Tutorial/WindowSmall")!.Transform, null);
        Assert.False(window.Contains(Pointer!.Position.AsVector2()));
        if (DialogueManager.mCurrentTutorial!.mHighlightCells is { } cells)
        {
            // A position is the cell's middle, so half a cell is added to get its top edge, which
            // must lie below the window.
            foreach (BlockSpace cell in cells)
                Assert.True(cell.mFrozenPosition.Y + BoardFooter.CellWorldSize / 2 < window.Min.Y);
        }

        Game.TapWorld(Pointer.Position);
        // The old pointer may still be there just after the tap and would satisfy the wait below
        // at once.
        Game.RunSeconds(0.3);
        Game.RunUntil("the next step", () => Pointer != null || !Game.Holds(IsOpen));
    }
}
