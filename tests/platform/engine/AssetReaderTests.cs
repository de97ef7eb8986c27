/*
 * Feeds JSON text to AssetReader and checks the templates, graphs or errors that come back. Read
 * parses the text as x.json and supplies a lookup that knows one outside name, "shared", so other
 * links have to be resolved within the text or fail. The private Rig, Slot, Flow and FlowStep
 * types give the reader members of many kinds to fill, from object links and dictionaries to
 * keyframes and ports.
 */
using System.Text;
using Grelvo.Platform.Tweens;

namespace Grelvo.Tests.Engine;

public sealed class AssetReaderTests : EngineTest
{
    private readonly Material mShared = new();

    [Fact]
    public void LinksAreFoundOutwardsAndFollowEachCopy()
    {
        // A link is looked up from the object that holds it and then from its parents. "Icon" on
        // Left finds Left/Icon, while "Right/Icon" is not below Left and is found from the root. A
        // leading slash starts at the root, and "." and ".." are the object itself and its parent.
        var template = (Template)Read("""
            {
              "/Left": {
                "Rig": {
                  "Target": "Icon", "Parts": [".", "..", "Right/Icon", "/Right"], "Any": "Right:SpriteRenderer",
                  "Slots": { "7": ["slot", "Right"] }, "Look": "shared",
                },
                "/Icon": {},
              },
              "/Right": { "SpriteRenderer": {}, "/Icon": {} }, // Written after what links to it.
              "/Right#2": { "active": false, "scale": [2, 3], "angle": 90 },
            }
            """);

        // Two copies are made because links between objects must lead within the same copy,
        // whereas the shared material stays one object for both.
        foreach (Transform root in new[] { template.Instantiate().Transform, template.Instantiate().Transform })
        {
            Rig rig = root.Find("Left")!.Scenelet.Get<Rig>()!;
            // Taken by index, since two children are named Right.
            Transform right = root.Children[1];
            Assert.Same(root.Find("Left/Icon")!.Scenelet, rig.Target);
            Assert.Equal([rig.Transform, root, right.Children[0], right], rig.Parts);
            Assert.Same(right.Scenelet.Get<SpriteRenderer>(), rig.Any);
            Assert.Same(right, rig.Slots[7].Where);
            Assert.Same(mShared, rig.Look);
            Transform twin = root.Children[2];
            // The "#2" only keeps the JSON keys apart and is not part of the name. A scale of two
            // numbers leaves Z at 1.
            Assert.Equal(("Right", false, new Vector3(2, 3, 1), 90),
                (twin.Name, twin.Scenelet.Active, twin.LocalScale, twin.LocalAngles.Z));
        }
    }

    [Fact]
    public void ValuesHaveShortForms()
    {
        // A lone number serves as both ends of a range, a lone link as a list of one, and an array
        // as the members of a keyframe in order. The colour "#ff000000" is read with red first and
        // alpha last, which gives (1, 0, 0, 0).
        Rig rig = ((Template)Read("""
            { "Rig": {
              "Area": [1, 2, 3, 4], "Range": 5, "Count": null, "Parts": ".", "Path": [[0, 0], [2, 1], [3, 1]],
              "Keys": [[0, "#ff000000"], { "Time": 1, "Ease": "outback" }], "Look": { "RenderQueue": 3100 },
            } }
            """)).Root.Get<Rig>()!;

        Assert.Equal((new Rect(1, 2, 3, 4), new Between(5, 5), null), (rig.Area, rig.Range, rig.Count));
        Assert.Single(rig.Parts);
        // 0.5 is a quarter of the way from (0, 0) to (2, 1), and a straight line gives 0.25 there.
        Assert.Equal(0.25f, rig.Path!.At(0.5f), 4);
        Assert.Equal([new(0, new Color(1, 0, 0, 0)), new(1, default, Ease.OutBack)], rig.Keys);
        Assert.Equal(3100, rig.Look!.RenderQueue);
    }

    [Fact]
    public void GraphsKeepTheOrderOfNodesAndConnectionsAtBothEnds()
    {
        // The connection from a to c is written at both ends but must be made once. Node d is
        // written inside a, yet comes after the named nodes.
        var graph = (NodeGraph)Read("""
            { "type": "Flow", "nodes": {
              "a": { "type": "FlowStep", "Label": "a", "Next": ["c", "b.Aside", { "type": "FlowStep", "Label": "d" }] },
              "b": { "type": "FlowStep", "Label": "b" },
              "c": { "type": "FlowStep", "Label": "c", "Previous": ["a", "b"] },
            } }
            """);

        Assert.Equal("abcd", string.Concat(graph.Nodes.Select(node => ((FlowStep)node).Label)));
        // Connections keep the order in which Next lists them, not the order of the nodes.
        Assert.Equal(["c.Previous", "b.Aside", "d.Previous"], Ends(0, "Next"));
        Assert.Equal(["a.Next", "b.Next"], Ends(2, "Previous"));
        Assert.DoesNotContain(graph.Nodes[0].Inputs, port => port.IsConnected);

        IEnumerable<string> Ends(int node, string port) =>
            graph.Nodes[node].GetPort(port)!.Connections.Select(end => $"{((FlowStep)end.Node).Label}.{end.Name}");
    }

    /// <summary>
    /// The first four rows also pin the line and column. An unknown name is reported at its value,
    /// so "Rigg" gives column 11, where its brace opens, while a repeated name is reported at the
    /// second key. In the last row "a.Next" exists but is an output, so it cannot be the end of a
    /// link from Next.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"Rigg\": {} }", "x.json:2:11: there is no component \"Rigg\"")]
    [InlineData("{ \"Rig\": {\n\n\"Cout\": 1 } }", "x.json:3:9: Rig has no authored member \"Cout\"")]
    [InlineData("{ \"Rig\": {},\n\"Rig\": {} }", "x.json:2:1: \"Rig\" is given twice")]
    [InlineData("{\n\"Rig\" {} }", "x.json:2:7:")]
    [InlineData("""{ "Rig": { "Target": "Nowhere" } }""", "the link \"Nowhere\" leads to no object")]
    [InlineData("""{ "Rig": { "Any": ".:SpriteRenderer" } }""", "\"x\" has no SpriteRenderer")]
    [InlineData("""{ "Rig": { "Count": 1.5 } }""", "expected a whole number")]
    [InlineData("""{ "Rig": { "Count": 1e10 } }""", "out of range")]
    [InlineData("""{ "Rig": { "Keys": [[0, "red"]] } }""", "expected a colour")]
    [InlineData("""{ "Rig": { "Keys": [[0, "#000000", "Fast"]] } }""", "Ease has no \"Fast\"")]
    [InlineData("""{ "Rig": { "Area": [1, 2, 3, 4, 5] } }""", "too many values")]
    [InlineData("""{ "SpriteRenderer": { "Sprite": "shared" } }""", "\"shared\" is a Material, not a Sprite")]
    [InlineData("""{ "SpriteRenderer": { "Sprite": {} } }""", "a Sprite cannot be made here")]
    [InlineData("""{ "type": "FileStream" }""", "there is no Asset \"FileStream\"")]
    [InlineData("""{ "type": "Flow", "nodes": { "a": { "type": "FlowStep", "Next": "a.Next" } } }""", "no such input")]
    public void MistakesAreNamedWithTheirPlace(string json, string message) =>
        Assert.Contains(message, Assert.Throws<ContentException>(() => Read(json)).Message);

    /// <summary>
    /// Any name but "shared" gets null from the lookup, which is how a link to nowhere comes to
    /// fail.
    /// </summary>
    private Asset Read(string json) => new AssetReader(name => name == "shared" ? mShared : null)
        .Read("x", DataJson.Parse(Encoding.UTF8.GetBytes(json), "x.json"));

    private sealed class Rig : Component
    {
        [Authored] public Scenelet? Target { get; set; }
        [Authored] public List<Transform> Parts { get; set; } = [];
        [Authored] public Component? Any { get; set; }
        [Authored] public Dictionary<int, Slot> Slots { get; set; } = [];
        [Authored] public Material? Look { get; set; }
        [Authored] public Rect Area { get; set; }
        [Authored] public Between Range { get; set; }
        /// <summary>
        /// Starts at 1, so a null read from the JSON can be told from a member that was left alone.
        /// </summary>
        [Authored] public int? Count { get; set; } = 1;
        [Authored] public Curve? Path { get; set; }
        [Authored] public Keyframe<Color>[] Keys { get; set; } = [];
    }

    /// <summary>
    /// Written as an array, it is filled in the order of its members: ["slot", "Right"] sets Name
    /// and then Where. Reordering them would break that form.
    /// </summary>
    private sealed class Slot
    {
        [Authored] public string Name { get; set; } = "";
        [Authored] public Transform? Where { get; set; }
    }

    private sealed class Flow : NodeGraph;

    private sealed class FlowStep : GraphNode
    {
        /// <summary>
        /// A link that names only a node, such as "c", ends at this port. Aside has to be named, as
        /// in "b.Aside".
        /// </summary>
        [InputPort] public FlowStep? Previous = null;
        [InputPort] public FlowStep? Aside = null;
        [OutputPort] public FlowStep? Next = null;

        [Authored] public string Label { get; set; } = "";
    }
}
