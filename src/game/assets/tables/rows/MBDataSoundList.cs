namespace Grelvo.Assets;

/// <summary>A sound, by the id that the game plays it with.</summary>
public sealed class MBDataSoundList : MBDefineBase<MBDataSoundList>
{
    /// <summary>The file under "Sounds/".</summary>
    public string path = "";
}
