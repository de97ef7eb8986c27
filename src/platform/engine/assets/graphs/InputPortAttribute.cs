namespace Grelvo.Platform.Engine;

/// <summary>Gives a <see cref="GraphNode"/> an input port with the name of this field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InputPortAttribute : Attribute;
