using Grelvo.Assets;

namespace Grelvo.Items;

/// <summary>Plays board sounds.</summary>
public static class BoardSoundExtension
{
    /// <summary>Plays the sound once, by default at most one start a frame however many items ask for it.</summary>
    public static void Play(this BoardSound sound, AudioSourceMgr.PlayMode mode = AudioSourceMgr.PlayMode.Frame) =>
        AudioSourceMgr.PlaySound((int)sound, false, 0f, mode);
}
