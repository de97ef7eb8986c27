namespace Grelvo.Platform.Engine;

/// <summary>A named point of a node at which connections begin or end.</summary>
public sealed class NodePort
{
    private readonly List<NodePort> mConnections = [];

    internal NodePort(GraphNode node, string name, bool isInput)
    {
        Node = node;
        Name = name;
        IsInput = isInput;
    }

    public GraphNode Node { get; }

    public string Name { get; }

    public bool IsInput { get; }

    /// <summary>The ports at the other ends, in the order in which they were connected.</summary>
    public IReadOnlyList<NodePort> Connections => mConnections;

    public bool IsConnected => mConnections.Count > 0;

    /// <summary>Joins an input and an output; both then list each other, once.</summary>
    public void Connect(NodePort other)
    {
        if (other.IsInput == IsInput)
            throw new ArgumentException($"{Name} and {other.Name} are both {(IsInput ? "inputs" : "outputs")}.");
        if (mConnections.Contains(other))
            return;
        mConnections.Add(other);
        other.mConnections.Add(this);
    }
}
