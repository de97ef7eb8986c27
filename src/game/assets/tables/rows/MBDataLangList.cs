namespace Grelvo.Assets;

/// <summary>A language that the player can choose.</summary>
public sealed class MBDataLangList : MBDefineBase<MBDataLangList>
{
    /// <summary>Its name as the player sees it.</summary>
    public string Show = "";

    /// <summary>Its zone, such as "en_us".</summary>
    public string Dir = "";

    public string Notes = "";
}
