using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>The player's audio switches and volumes, from 0 to 1. Each change is saved at once.</summary>
/// <remarks>Until the first scene load has read them, they give their defaults and ignore changes.</remarks>
public static class AudioSettings
{
    private const int FullVolume = 100;

    /// <summary>Null until <see cref="LoadConfig"/>.</summary>
    public static JsonGameConfig? mJsonCfg { get; internal set; }

    /// <summary>The settings, read from their file at the first call.</summary>
    public static JsonGameConfig LoadConfig()
    {
        if (mJsonCfg is null)
        {
            mJsonCfg = JsonGameConfig.GetInstance();
            mJsonCfg.Read();
        }
        return mJsonCfg;
    }

    public static void OnBeginScene() => LoadConfig();

    public static bool GetMusicEnable() => mJsonCfg?.mEnableMusic ?? true;

    public static bool GetSoundEnable() => mJsonCfg?.mEnableSound ?? true;

    public static bool GetVoiceEnable() => mJsonCfg?.mEnableVoice ?? true;

    public static float GetMusicVolume() => ToVolume(mJsonCfg?.mMusicVolume);

    public static float GetSoundVolume() => ToVolume(mJsonCfg?.mSoundVolume);

    public static float GetVoiceVolume() => ToVolume(mJsonCfg?.mVoiceVolume);

    public static void SetMusicEnable(bool enable) =>
        Change(config => config.mEnableMusic = enable, AudioSourceMgr.UpdateMusicVolume);

    public static void SetSoundEnable(bool enable) =>
        Change(config => config.mEnableSound = enable, AudioSourceMgr.UpdateSoundVolume);

    public static void SetVoiceEnable(bool enable) => Change(config => config.mEnableVoice = enable);

    /// <summary>Stores whole hundredths from 0 to 100; a volume that is no number changes nothing.</summary>
    public static void SetMusicVolume(float volume) =>
        Change(config => config.mMusicVolume = ToPercent(volume), AudioSourceMgr.UpdateMusicVolume, volume);

    /// <inheritdoc cref="SetMusicVolume"/>
    public static void SetSoundVolume(float volume) =>
        Change(config => config.mSoundVolume = ToPercent(volume), AudioSourceMgr.UpdateSoundVolume, volume);

    /// <inheritdoc cref="SetMusicVolume"/>
    public static void SetVoiceVolume(float volume) =>
        Change(config => config.mVoiceVolume = ToPercent(volume), volume: volume);

    /// <summary>A file written by hand or by an older build may hold any number.</summary>
    private static float ToVolume(int? percent) => Math.Clamp(percent ?? FullVolume, 0, FullVolume) / (float)FullVolume;

    private static int ToPercent(float volume) => (int)Math.Clamp(volume * FullVolume, 0, FullVolume);

    private static void Change(Action<JsonGameConfig> store, Action? apply = null, float volume = 0)
    {
        if (mJsonCfg is null || float.IsNaN(volume))
            return;
        store(mJsonCfg);
        mJsonCfg.Flush();
        apply?.Invoke();
    }
}
