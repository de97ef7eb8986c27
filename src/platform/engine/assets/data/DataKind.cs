namespace Grelvo.Platform.Engine;

/// <summary>What a <see cref="DataNode"/> holds.</summary>
public enum DataKind
{
    Null,
    Boolean,
    Number,
    Text,
    List,
    Object,
}
