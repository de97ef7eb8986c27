/*
 * Opens a level with a tutorial dialogue, follows the pointing finger and checks which cells are
 * lit, what the taps do and that the tutorial ends cleanly. Open builds a board whose red cubes
 * are just the named cells, FollowFinger checks light and finger before it taps, and
 * AssertFinished checks that nothing is left over. A tutorial that waits for a special item or a
 * booster goes through these steps more than once, with RunUntil in between until the finger is
 * back.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using Grelvo.Scene;
using static Grelvo.Scene.DialogueTrigger;

namespace Grelvo.Tests.Scene;

/// <summary>Cells are written as two digits, the column and the row. The first of a group is the one to tap.</summary>
public sealed class TutorialTests : DialogueTest
{
    /// <summary>
    /// Still holds the last tutorial after its dialogue has closed, which lets AssertFinished ask
    /// whether it has ended.
    /// </summary>
    private static TutorialBase Tutorial => DialogueManager.mCurrentTutorial!;

    /// <summary>The cells whose items are drawn above the darkness.</summary>
    private static string[] Lit
    {
        get
        {
            List<string> lit = [];
            foreach (BlockSpace cell in Board.CurrentBlockSpaceGrid.WalkOnExistings())
            {
                if (cell.CurrentBlock?.Scenelet.GetInChildren<SpriteRenderer>()?.SortingLayerId == LayerManager.Header)
                    lit.Add($"{cell.X}{cell.Y}");
            }
            // Sorted, so that comparisons do not depend on the order in which the grid is walked.
            return [.. lit.Order()];
        }
    }

    [Theory]
    [InlineData(5, "44 45")]
    [InlineData(6, "43 40 41 42")]
    [InlineData(12, "43 42 44")]
    [InlineData(31, "45 35 55")]
    [InlineData(41, "46 47 48")]
    [InlineData(51, "04 03")]
    [InlineData(61, "44 43 45 46")]
    [InlineData(71, "44 45 46")]
    [InlineData(91, "43 44")]
    [InlineData(111, "43 53 54 63 64")]
    [InlineData(131, "33 23 24")]
    [InlineData(171, "32 22 42")]
    [InlineData(221, "33 23 24 34")]
    [InlineData(251, "44 24 34 54 64")]
    [InlineData(281, "46 48 27 37 47 57 67")]
    [InlineData(351, "44 43 45")]
    public void ASingleMoveIsShownAndMade(int levelNo, string group)
    {
        Open(levelNo, group, "balloon");
        FollowFinger(group);

        AssertFinished(moves: 1);
        // The named cells are the only reds and no red drops in, so the count is exactly the size
        // of the group.
        Assert.Equal(group.Split().Length, Collected(CollectGoal.RedCube));
    }

    [Theory]
    [InlineData(2, "33 24 34 35 44", "rocket", typeof(RotorRocketItem))]
    [InlineData(3, "43 34 35 44 45 54 55", "bomb", typeof(BombItem))]
    [InlineData(4, "43 33 34 35 44 45 53 54 55", "windball", typeof(WindBallItem))]
    public void ASpecialItemIsMadeAndThenSetOff(int levelNo, string group, string graph, Type item)
    {
        Open(levelNo, group, graph);
        FollowFinger(group);
        RunUntil(() => Finger != null);
        Assert.IsType(item, CellOf(group).CurrentBlock);
        // The first two characters are the tapped cell, where the special item now lies and has to
        // be the only one lit.
        FollowFinger(group[..2]);

        AssertFinished(moves: 2);
    }

    [Fact]
    public void TheFingerFollowsASpecialItemThatFellFromTheTappedCell()
    {
        // The extra red at 32 lies below the tapped cell 33. Both are cleared, so the rocket made
        // at 33 falls to 32 and the finger has to go there.
        Open(2, "33 24 34 35 44 32", "rocket");
        TapAt(Finger!.Position);
        RunUntil(() => Finger != null);

        Assert.IsType<RotorRocketItem>(Cell(3, 2).CurrentBlock);
        AssertAt(Cell(3, 2).mFrozenPosition, Finger!);
        Assert.Same(Cell(3, 2).CurrentBlock, ((SpecialItemTutorial)Tutorial).mSpecialItem);
        Assert.Equal(["32"], Lit);
    }

    [Theory]
    [InlineData(11, "40", "hammer", "Hammer")]
    [InlineData(13, "43", "raygun", "RayGun")]
    [InlineData(16, "34", "pinata", "Pinata")]
    [InlineData(19, "62", "anvil", "Yoyo")]
    public void ABoosterIsPickedAndThenUsedForFree(int levelNo, string cell, string graph, string button)
    {
        Open(levelNo, cell, graph);
        Vector3 place = Screen.Transform.Find("Boosters/" + button)!.Position;
        Transform cutOut = View.Find("BlackFill/CircleMask")!;
        AssertAt(place, Finger!);
        AssertAt(place, cutOut);
        // While the booster's button is to be tapped, the hole in the darkness is over it and no
        // cell is lit. After the tap this is reversed.
        Assert.Equal((true, 0), (cutOut.Scenelet.Active, Lit.Length));

        TapAt(place);
        RunSeconds(0.2f);
        Assert.False(cutOut.Scenelet.Active);
        FollowFinger(cell);

        AssertFinished(moves: 0);
        Assert.Equal(1, Collected(CollectGoal.RedCube));
        // Used for free means that the scripts are not told of an item spent, and AssertFinished
        // has found no move counted.
        Assert.DoesNotContain(Events, name => name.StartsWith("USEITEM"));
    }

    [Fact]
    public void TheFirstLevelGoesOnToTheGoalsHoweverImpatientlyItIsTapped()
    {
        Open(1, "33 34", "first-move");
        Panel goals = Screen.GoalsControl!.Get<Panel>()!;
        Transform arrow = View.Find("arrow")!;
        FollowFinger("33 34");
        // Asks for the next sentence in each frame while blocks are still falling, which must
        // neither skip the step with the arrow nor end the tutorial early.
        while (FallDownManager.AreThereActiveAnimations())
        {
            Lua("Storyteller.ClickToSentence()");
            RunFrames();
        }

        RunUntil(() => arrow.Scenelet.Active);
        Assert.Equal("HighTutorial", goals.SortingLayer);
        AssertAt(Screen.Transform.Find("Top/Goals/Row")!.Position - new Vector3(0, 68 / 640f, 0), arrow);

        TapAt(arrow.Position);
        AssertFinished(moves: 1);
        // The goals were raised above the darkness for the arrow's step and have to be back on
        // their usual layer.
        Assert.Equal("Header", goals.SortingLayer);
    }

    [Fact]
    public void Level151HighlightsASecondCellAfterItsMove()
    {
        Open(151, "35 36");
        Start(Node("a", ActionTrigger.ClickTwoBlock, hasFinger: true), Node("b", ActionTrigger.ClickToEndTutorial));
        FollowFinger("35 36");
        Settle();
        Assert.Equal(["33"], Lit);

        TapAt(Finger!.Position);
        AssertFinished(moves: 1);
    }

    [Theory]
    [InlineData(1, "Tutorial ID: 1 Error: ")]
    [InlineData(281, "Tutorial ID: 2 Error: ")]
    public void ABoardTooSmallForItsTutorialEndsIt(int levelNo, string error)
    {
        // One row of three cells has none of the cells these tutorials point at, so the tutorial
        // must report an error and end without blocking input.
        Play(Sketch("RRB"), levelNo);
        OpenView();
        Lua("Storyteller.LoadDialogue('balloon')");

        AssertError(error);
        Assert.Equal((true, false, null), (Tutorial.HasEnded, Tutorial.mIsInteractable, Tutorial.mHighlightCells));
    }

    [Fact]
    public void AMoveThatLeavesNoSpecialItemDoesNotTrapThePlayer()
    {
        // Two reds are enough for a move but not for a rocket, so the item the tutorial waits for
        // never appears. The second tap has to close it.
        Open(2, "33 34", "rocket");
        TapAt();
        RunUntil(() => Finger != null);
        TapAt();
        Assert.Null(DialogueTutorial.mInstance);
    }

    [Fact]
    public void ATutorialThatWasLeftWhileWaitingDoesNotMoveTheNextDialogueOn()
    {
        const string Group = "33 24 34 35 44";
        Open(2, Group, "rocket");
        FollowFinger(Group);
        // Closes the view while the first tutorial is waiting for its rocket. That wait must not
        // carry over to the dialogue opened next, which should still be at its first sentence
        // after two seconds.
        Lua("Velum.DestroyFrame('Tutorial')");
        Open(2, Group, "rocket");

        RunSeconds(2);
        AssertHeard("POPUP tutorial.rocket:tutorial.rocket_make");
    }

    private static BlockSpace CellOf(string cells) => Cell(cells[0] - '0', cells[1] - '0');

    private static void AssertAt(Vector3 place, Transform shown) =>
        Assert.Equal(0, Vector2.Distance(place.AsVector2(), shown.Position.AsVector2()), 3);

    /// <summary>Starts a full board on which the given cells are the only red cubes, and a shipped dialogue.</summary>
    private void Open(int levelNo, string reds, string? graph = null)
    {
        // The top row, y 8, comes first. Cells not named are blue in even rows and green in odd
        // ones. The spaces between the names keep two neighbours from being read as a third cell.
        string[] rows =
        [
            .. Enumerable.Range(0, 9).Reverse().Select(y => string.Concat(
                Enumerable.Range(0, 9).Select(x => reds.Contains($"{x}{y}") ? 'R' : "BG"[y % 2]))),
        ];
        // A goal of 99 reds is more than the 81 cells hold, and the drops bring yellow and purple
        // only, so no tutorial move can win the level.
        Play(Sketch(rows).With("redcube", 99).Drops("YP"), levelNo);
        OpenView();
        if (graph != null)
            Lua($"Storyteller.LoadDialogue('{graph}')");
        RunFrames();
    }

    /// <summary>Checks that just these cells are lit and that the finger is on the first, and taps there.</summary>
    private void FollowFinger(string cells)
    {
        Assert.Equal(cells.Split().Order(), Lit);
        AssertAt(CellOf(cells).mFrozenPosition, Finger!);
        TapAt(Finger!.Position);
    }

    private void AssertFinished(int moves)
    {
        // Settling comes first because the last tap's move may still be running, and the tutorial
        // may close only after it.
        Settle();
        Assert.Null(DialogueTutorial.mInstance);
        Assert.True(Tutorial.HasEnded);
        Assert.Empty(Lit);
        Assert.Equal(moves, Board.mMovesPerformed);
    }
}
