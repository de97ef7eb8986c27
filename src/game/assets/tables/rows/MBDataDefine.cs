namespace Grelvo.Assets;

/// <summary>A constant of the design; <see cref="GameDefine"/> reads it as numbers.</summary>
public sealed class MBDataDefine : MBDefineBase<MBDataDefine>
{
    public string value = "";
}
