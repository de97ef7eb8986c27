namespace Grelvo.Assets;

/// <summary>A building of the map.</summary>
public sealed class MBDataBuildList : MBDefineBase<MBDataBuildList>
{
    public string IconAddr = "";
    public int Cost;
    public int AddPct;
    public int BonusGem;
}
