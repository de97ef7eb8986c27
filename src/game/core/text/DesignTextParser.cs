namespace Grelvo.Core;

/// <summary>Splits table text as UTF-8 bytes, for readers that hand their cells to Lua without decoding them.</summary>
public abstract class DesignTextParser() : CellSplitter<byte>(zeroEndsPlainCell: true);
