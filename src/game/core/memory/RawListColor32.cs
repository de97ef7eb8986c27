namespace Grelvo.Core;

/// <summary>Colours in native memory, each the bytes r, g, b and a handled as one word.</summary>
public sealed class RawListColor32 : RawListBase<uint>;
