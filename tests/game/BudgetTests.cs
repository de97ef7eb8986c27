/*
 * Holds the game to fixed budgets of bytes allocated at rest and draw calls in a frame, with a
 * CountingDevice set before the board is entered.
 */
using Grelvo.Bench;

namespace Grelvo.Tests;

/// <summary>The figures of the performance table that do not depend on the machine.</summary>
public class BudgetTests : GameTest
{
    [Fact]
    public void NothingIsAllocatedAtRest()
    {
        Graphics.Device = new CountingDevice();
        Assert.Equal(0, AllocationRows.BytesAtRest(Game));

        Game.EnterFullBoard();
        Game.PlayMiddle();
        Assert.Equal(0, AllocationRows.BytesAtRest(Game));
    }

    [Fact]
    public void EveryCombinationStaysWithinTheDrawCalls()
    {
        Graphics.Device = new CountingDevice();
        int most = 0;
        Game.FrameRunner += () => most = Math.Max(most, Graphics.DrawCalls);
        foreach (string combination in Situations.Combinations)
        {
            Game.EnterFullBoard(combination);
            // Reset after entering, so that only frames of the move count; the lower bound of 1
            // proves that something was drawn.
            most = 0;
            Game.PlayMiddle();
            Assert.InRange(most, 1, FrameRow.MostDrawCalls);
        }
    }
}
