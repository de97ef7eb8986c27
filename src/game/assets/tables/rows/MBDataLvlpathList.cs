namespace Grelvo.Assets;

/// <summary>A segment of the stage map.</summary>
public sealed class MBDataLvlpathList : MBDefineBase<MBDataLvlpathList>
{
    /// <summary>The picture of the path.</summary>
    public string pngaddr = "";

    /// <summary>The level buttons, each an x and a y. Null when the table has a single such column.</summary>
    public int[][]? path = [];

    public int[] chest = [];

    public string pngaddr2 = "";
}
