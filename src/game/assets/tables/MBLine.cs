namespace Grelvo.Assets;

/// <summary>A row of a design table. Rows share their texts and arrays, so nobody may change those.</summary>
public abstract class MBLine
{
    public int id;
}
