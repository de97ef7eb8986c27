/*
 * Builds a graph's nodes from authored data and joins their ports. Every named node is created
 * before any port is connected, so a link may name a node written further down. A link is either a
 * text that is looked up among the named nodes, or a whole node written in place, which is created
 * and connected on the spot and may hold more of its kind.
 */
namespace Grelvo.Platform.Engine;

/// <summary>Reads one node graph: first the named nodes, then what each of their ports leads to.</summary>
internal sealed class GraphReader(AssetReader values, NodeGraph graph)
{
    private const string NodesKey = "nodes";

    private readonly Dictionary<string, GraphNode> mNamed = [];

    public void Read(DataNode source)
    {
        values.Fill(graph, source, name => name == NodesKey);
        IReadOnlyList<(string Name, DataNode Value)> nodes = source.Required(NodesKey).Members;
        foreach ((string name, DataNode node) in nodes)
            mNamed[name] = AddNode(node);
        foreach ((string name, DataNode node) in nodes)
            ConnectPorts(mNamed[name], node);
    }

    private GraphNode AddNode(DataNode source)
    {
        GraphNode node = graph.Add((GraphNode)AssetReader.Create(source, typeof(GraphNode)));
        // Members named after ports hold links, which ConnectPorts reads later, so they are kept
        // from Fill. The copy keeps the source's place for error messages.
        values.Fill(node, DataNode.Of(source.Members.Where(member => node.GetPort(member.Name) is null), source.Place));
        return node;
    }

    private void ConnectPorts(GraphNode node, DataNode source)
    {
        foreach (NodePort port in node.Ports)
        {
            // A port that is not mentioned gets no links. The same link may be written at both
            // ends, because Connect ignores a pair already joined.
            foreach (DataNode target in source[port.Name]?.OneOrMany ?? [])
                port.Connect(FindOtherEnd(port, target));
        }
    }

    /// <summary>"node.port", or the first fitting port of "node" or of a node that is written in place.</summary>
    private NodePort FindOtherEnd(NodePort port, DataNode target)
    {
        GraphNode node;
        string? portName = null;
        if (target.Kind == DataKind.Object)
        {
            // A node written in place has no name, so it is not in mNamed and no text can link to
            // it.
            node = AddNode(target);
            ConnectPorts(node, target);
        }
        else
        {
            // "a.out" gives node "a" and port "out", while "a" leaves the port name null. The
            // split is at the first dot, so a node whose name has a dot cannot be linked to by
            // text.
            string[] parts = target.Text.Split('.', 2);
            node = mNamed.GetValueOrDefault(parts[0]) ?? throw target.Error($"there is no node \"{parts[0]}\"");
            portName = parts.ElementAtOrDefault(1);
        }
        // Without a port name, the first port of the opposite direction in declared order is
        // taken.
        return node.Ports.FirstOrDefault(end => end.IsInput != port.IsInput && (portName ?? end.Name) == end.Name)
            ?? throw target.Error($"{node.GetType().Name} has no such {(port.IsInput ? "output" : "input")} port");
    }
}
