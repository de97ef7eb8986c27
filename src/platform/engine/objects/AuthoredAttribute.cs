namespace Grelvo.Platform.Engine;

/// <summary>Marks a field or property that a template can set and that a copy of the object takes over.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute;
