namespace Grelvo.Platform.Engine;

/// <summary>Gives a <see cref="GraphNode"/> an output port with the name of this field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OutputPortAttribute : Attribute;
