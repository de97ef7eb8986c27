namespace Grelvo.Platform.Engine;

/// <summary>A data asset of nodes joined at their ports.</summary>
public abstract class NodeGraph : Asset
{
    private readonly List<GraphNode> mNodes = [];

    /// <summary>In stored order.</summary>
    public IReadOnlyList<GraphNode> Nodes => mNodes;

    public T Add<T>(T node) where T : GraphNode
    {
        node.Graph = this;
        mNodes.Add(node);
        return node;
    }
}
