/*
 * Holds one table row as plain fields, whose texts and array start empty, not null.
 */
namespace Grelvo.Assets;

/// <summary>A tribe of the map.</summary>
public sealed class MBDataTribeList : MBDefineBase<MBDataTribeList>
{
    public string Title = "";
    public string IconAddr = "";
    public string[] BuildArgs = [];
    public int SoundID;
    public int Status;
}
