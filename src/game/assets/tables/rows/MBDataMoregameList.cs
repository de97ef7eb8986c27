namespace Grelvo.Assets;

/// <summary>Another game to point the player to.</summary>
public sealed class MBDataMoregameList : MBDefineBase<MBDataMoregameList>
{
    public string Uri = "";
    public string Uri1 = "";
    public string Uri2 = "";
    public string IconAddr = "";
    public string IconAddr1 = "";
}
