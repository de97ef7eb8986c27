namespace Grelvo.Core;

/// <summary>The stored audio settings. The fields' names and order are the file's; volumes are percentages.</summary>
public sealed class JsonGameConfig : UJsonBase<JsonGameConfig>
{
    public bool mEnableMusic = true;
    public bool mEnableSound = true;
    public bool mEnableVoice = true;
    public int mMusicVolume = 100;
    public int mSoundVolume = 100;
    public int mVoiceVolume = 100;
}
