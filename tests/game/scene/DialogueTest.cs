/*
 * Supplies the tutorial view, a graph builder and a recorder for dialogue tests. A derived test
 * plays a level, calls OpenView, builds nodes with Node, and hands them to Start, which wires them
 * and gives the graph to the DialogueManager. The Lua script in the view turns clicks into
 * ClickToSentence calls and adds each event it receives to the global Heard, which AssertHeard
 * reads back.
 */
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Scene;
using static Grelvo.Scene.DialogueTrigger;

namespace Grelvo.Tests.Scene;

/// <summary>The base of tests that run dialogues in the real view, with a script that notes what it hears.</summary>
public abstract class DialogueTest : LevelTest
{
    /// <summary>
    /// A sentence is noted as title and text, such as "t:a ". An event without a title is noted by
    /// its last run of letters: "%a" doesn't match an underscore, so SCENE_DIALOGUE_POPUP becomes
    /// "POPUP ". The events are registered before the tutorial is linked, so that nothing it sends
    /// is missed.
    /// </summary>
    private const string Script = """
        function OnLoad(self)
            _G.Heard = ""
            for _, event in ipairs({ "SCENE_DIALOGUE_POPUP", "DIALOGUE_NEXT_SENTENCE", "SCENE_DIALOGUE_CLOSE" }) do
                self.Component:RegisterEvent(event)
            end
            self.scenelet:GO_Find("BlackFill"):GO_SetScript("OnClick", function() Storyteller.ClickToSentence() end)
            Storyteller.ClickToLinkTutorial(self.scenelet)
        end

        function OnEvent(self, event, title, sentence)
            _G.Heard = _G.Heard .. (title and title .. ":" .. sentence or event:match("%a+$")) .. " "
        end
        """;

    /// <summary>
    /// The base constructor receives the script first; the manager is created after that.
    /// </summary>
    protected DialogueTest() : base(("Tutorial", Script)) => DialogueManager.CreateInstance();

    protected static Transform View => DialogueTutorial.mInstance!.Transform;

    /// <summary>The finger, while it shows.</summary>
    protected static Transform? Finger => View.Find("finger") is { Scenelet.Active: true } finger ? finger : null;

    public override void Dispose()
    {
        // This field is static and would otherwise carry the tutorial into the next test.
        DialogueManager.mCurrentTutorial = null;
        base.Dispose();
    }

    /// <summary>
    /// Compares everything heard since the view was loaded, not only the latest words. The text
    /// lands inside a single-quoted Lua string, so it must not contain a quote or a backslash; the
    /// added space matches the one after the last entry.
    /// </summary>
    protected static void AssertHeard(string words) => Lua($"same(Heard, '{words} ')");

    /// <summary>Shows the view and links it, which creates the level's tutorial.</summary>
    protected static void OpenView()
    {
        // Lua can reach the template only as a global, so it is set before the frame is created.
        SetGlobal("Template", PkgBundleMgr.Load<Template>("addons/frames/Tutorial"));
        Lua("Velum.CreateFrame('Tutorial', Template).Component:Show()");
    }

    /// <summary>A node whose sentences are the letters of a text.</summary>
    protected static DialogueTrigger Node(
        string letters, ActionTrigger action = default, EndCondition until = default, bool hasFinger = false)
    {
        var node = new DialogueTrigger { mActionTrigger = action, mEndCondition = until };
        // "ab" gives the sentences "a" and "b", and an empty text gives a node with none.
        node.mDialogue = new Storyteller { mTitle = "t", sentences = [.. letters.Select(letter => letter.ToString())] };
        var illustration = new IllustrateNode { mIsPopupType = true, mIsFingerMask = hasFinger };
        // The illustration is attached through its port alone; Start adds only the trigger nodes
        // to the graph.
        Connect(illustration, "mOutput", node, "mIllustrateInput");
        return node;
    }

    /// <summary>Runs the nodes in a row, between an open node and a close node.</summary>
    protected static void Start(params DialogueTrigger[] nodes)
    {
        var graph = new DialogueGraph();
        GraphNode last = graph.Add(new DialogueOpen());
        foreach (DialogueTrigger node in nodes)
        {
            Connect(last, "mOutput", node, "mInput");
            last = graph.Add(node);
        }
        // The last node leads to the close node through mCloseOutput, whereas the links between
        // nodes use mOutput.
        Connect(last, "mCloseOutput", graph.Add(new DialogueClose()), "mInput");
        DialogueManager.SelfInstance!.StartGraph(graph);
    }

    protected static void Connect(GraphNode from, string output, GraphNode to, string input) =>
        from.GetPort(output)!.Connect(to.GetPort(input)!);

    /// <summary>
    /// The point is in viewport coordinates, with the origin as default. Two frames follow so that
    /// the tap has been handled when the caller checks the result.
    /// </summary>
    protected void TapAt(Vector3 point = default)
    {
        Mouse.Tap(Viewport.ToPixel(point.AsVector2()));
        RunFrames(2);
    }
}
