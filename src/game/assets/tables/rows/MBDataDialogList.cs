namespace Grelvo.Assets;

/// <summary>The tutorial of a level, by level number.</summary>
public sealed class MBDataDialogList : MBDefineBase<MBDataDialogList>
{
    public string DialogGraph = "";
}
