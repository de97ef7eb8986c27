using System.Reflection;

namespace Grelvo.Platform.Engine;

/// <summary>A node of a <see cref="NodeGraph"/>. Fields marked as ports give it its ports.</summary>
public abstract class GraphNode
{
    protected GraphNode() => Ports = [.. DeclaredPorts(GetType())];

    public NodeGraph Graph { get; internal set; } = null!;

    /// <summary>In the order declared, a base class's first.</summary>
    public IReadOnlyList<NodePort> Ports { get; }

    public IEnumerable<NodePort> Inputs => Ports.Where(port => port.IsInput);

    /// <summary>The port that the field of that name declares, or null.</summary>
    public NodePort? GetPort(string name) => Ports.FirstOrDefault(port => port.Name == name);

    /// <summary>The nodes of a type at the other ends of a port, in order. A missing port has none.</summary>
    public IEnumerable<T> ConnectedTo<T>(string portName) where T : GraphNode =>
        GetPort(portName)?.Connections.Select(port => port.Node).OfType<T>() ?? [];

    /// <summary>The value that flows out of a port. Nodes that only order steps have none.</summary>
    public virtual object? GetValue(NodePort port) => null;

    private IEnumerable<NodePort> DeclaredPorts(Type type)
    {
        const BindingFlags Declared =
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return type == typeof(GraphNode) ? [] : DeclaredPorts(type.BaseType!).Concat(
            from member in type.GetFields(Declared)
            let isInput = member.IsDefined(typeof(InputPortAttribute))
            where isInput || member.IsDefined(typeof(OutputPortAttribute))
            select new NodePort(this, member.Name, isInput));
    }
}
