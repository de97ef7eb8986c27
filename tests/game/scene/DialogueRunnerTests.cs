/*
 * Runs small dialogue graphs over a real board and checks which sentences are heard, in what
 * order, and what taps may do meanwhile. Open plays a level and shows the view, Start builds and
 * launches a chain of nodes, TapAt or Tap advances it, and AssertHeard compares the whole record
 * kept by the base class's script. Because that record is never cleared between steps, later
 * expectations repeat the earlier words.
 */
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Scene;
using static Grelvo.Scene.DialogueTrigger;

namespace Grelvo.Tests.Scene;

public sealed class DialogueRunnerTests : DialogueTest
{
    [Fact]
    public void EachTapBringsASentenceUntilTheCloseNodeAndNoneReachesTheBoard()
    {
        Open(Sketch("RRB"));
        // The empty node is passed over without a word, so the record goes from b straight to c.
        Start(Node("ab"), Node(""), Node("c", ActionTrigger.ClickTwoBlock));
        AssertHeard("POPUP t:a");

        // Three taps reach the close node and two more follow. The tapped cell belongs to a red
        // pair, so a tap that leaked through to the board would change the picture.
        for (int tap = 0; tap < 5; tap++)
            Tap(0, 0);
        AssertHeard("POPUP t:a t:b t:c CLOSE");
        Assert.Equal(["RRB"], Picture);
    }

    [Fact]
    public void OfTwoNodesAfterTheOpenNodeTheSecondStaysCurrent()
    {
        Open(Sketch("RRB"));
        var graph = new DialogueGraph();
        DialogueTrigger[] nodes = [graph.Add(Node("ab")), graph.Add(Node("cd"))];
        DialogueOpen open = graph.Add(new DialogueOpen());
        // Both nodes hang from the same output, in this order. The one tap then brings d and not
        // b, which shows that the node connected last is the current one.
        Array.ForEach(nodes, node => Connect(open, "mOutput", node, "mInput"));
        DialogueManager.SelfInstance!.StartGraph(graph);

        TapAt();
        AssertHeard("POPUP t:a t:c t:d");
    }

    [Fact]
    public void TapsAreIgnoredWhileTheBoardIsBlockedOrTheFingerIsMissing()
    {
        Open(Sketch("RRB"));
        Start(Node("a"), Node("b", hasFinger: true));

        Board.IncreaseBlockerCount();
        TapAt();
        AssertHeard("POPUP t:a");

        Board.DecreaseBlockerCount();
        TapAt();
        // Sentence b is the last, so this tap would bring CLOSE if it were accepted; the node's
        // finger mask makes it count for nothing.
        TapAt();
        AssertHeard("POPUP t:a t:b");
    }

    [Fact]
    public void AWaitingNodeActsOnceAndIsLeftOnlyForItsOwnCondition()
    {
        Open(Sketch("RRB"));
        Start(Node("a", ActionTrigger.GotoHammerItem, EndCondition.BoosterItemClicked), Node("b"));

        // A second press of the button would disarm the hammer.
        TapAt();
        TapAt();
        Assert.Equal(UserTouchState.Hammer2DBooster, Screen.CurrentTouchState);

        // A condition the node isn't waiting for must leave it where it is; the matching one below
        // moves on to b.
        DialogueManager.EndToNextDialogue(EndCondition.GoalCollected);
        AssertHeard("POPUP t:a");
        DialogueManager.EndToNextDialogue(EndCondition.BoosterItemClicked);
        TapAt();
        AssertHeard("POPUP t:a t:b CLOSE");
    }

    [Fact]
    public void AGraphThatIsMissingLeavesTheRunningOne()
    {
        Open(Sketch("RRB"));
        Start(Node("ab"));
        Lua("Storyteller.LoadDialogue('nowhere')");
        AssertError("addons/dialogs/nowhere");

        // Hearing b proves that the failed load kept both the old graph and its position in it.
        TapAt();
        AssertHeard("POPUP t:a t:b");
    }

    [Fact]
    public void AWindowThatIsTappedAwayAtOnceTakesItsDarknessWithIt()
    {
        Open(Sketch("RRB"));
        DialogueTrigger node = Node("a", until: EndCondition.GoalCollected);
        node.mIsEndDialogClose = true;
        Start(node);

        // No frame runs between the start and this tap, so the window is dismissed before any
        // opening animation has had time to finish.
        TapAt();
        RunSeconds(0.3f);
        Assert.False(View.Find("WindowSmall")!.Scenelet.Active);
        // The fill rests at this faint alpha, not at zero.
        Assert.Equal(0.008f, View.Find<ZorpLazyTexture>("BlackFill")!.Alpha);
    }

    private void Open(LevelSketch sketch)
    {
        // The level has to be playing first, because OpenView creates the tutorial that belongs to
        // it.
        Play(sketch);
        OpenView();
    }
}
