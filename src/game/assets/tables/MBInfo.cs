namespace Grelvo.Assets;

/// <summary>How the rows of one table are made.</summary>
/// <param name="mapping">The column names; <paramref name="fnLoad"/> asks for cells by their positions here.</param>
public sealed record MBInfo(Type mType, MBTable mTable, string[] mapping, Func<MBContext, MBLine> fnLoad);
