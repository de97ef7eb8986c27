/*
 * Checks how scripts start, stop, mute and adjust sounds and music. A play call returns an id for
 * the later calls, or 0 when nothing will play. Playback moves on with frames, so a test runs some
 * before it asks whether an id is playing.
 */
using Grelvo.Assets;
using Grelvo.Core;

namespace Grelvo.Tests.LuaApi;

public sealed class PlaySoundTests : LuaTest
{
    [Fact]
    public void ASoundStartsOnceInAFrameByRowOrByFile()
    {
        // A sound is named by its table row or by a file with a number. Within a frame a repeat
        // gives 0: row 502 again, and "lament" with the number 9 that "music-level" has just used.
        // Unknown rows, files and argument types give 0 as well.
        Lua("""
            byRow, byFile = Talvik.Game_PlaySound(502), Talvik.Game_PlaySound("music-level", 9)
            music = Talvik.Game_PlayMusic(101, true)
            same(Talvik.Game_PlaySound(502), 0, Talvik.Game_PlaySound("lament", 9), 0)
            same(Talvik.Game_PlaySound(1), 0, Talvik.Game_PlaySound({}), 0, Talvik.Game_PlayMusic(1), 0)
            same(Talvik.Game_PlaySound("nosuch", 1), 0, Talvik.Game_PlayMusic("nosuch", 2, true), 0)
            """);
        RunFrames(10);
        // The music id is valid but does not count as a sound, so playing(music) is false.
        Lua("""
            local playing = Talvik.Game_IsSoundPlaying
            same(playing(byRow), true, playing(byFile), true, music > 0, true, playing(music), false)
            Talvik.Game_StopSound(byFile)
            same(playing(byRow), true, playing(byFile), false)
            """);
    }

    [Fact]
    public void MusicWaitsForItsSettingButNotForTheSwitch()
    {
        // With the setting off the call still returns an id, but no source exists until the
        // setting is turned on again.
        Lua("Talvik.Game_SetMusicEnable(false) id = Talvik.Game_PlayMusic('music-lobby', 7, true)");
        uint id = GetGlobal<uint>("id");
        Assert.Null(AudioSourceMgr.GetMusic(id));

        Lua("same(Talvik.Game_GetMusicEnable(), false) Talvik.Game_SetMusicEnable(true)");
        RunFrames(10);
        AudioSource music = AudioSourceMgr.GetMusic(id)!;
        Assert.True(music is { IsPlaying: true, Loop: true });

        Lua("Talvik.Game_SetMuteMusic(id)");
        Assert.True(music.Mute);
        // An explicit nil unmutes, whereas leaving the argument out mutes, so the two calls must
        // not be treated alike.
        Lua("Talvik.Game_SetMuteMusic(id, nil)");
        Assert.False(music.Mute);

        // Unlike the setting, this switch makes the play call return 0 at once, with nothing left
        // waiting.
        GameGlobal.SwitchMusic = 0;
        Lua("Talvik.Game_StopMusic(id) same(Talvik.Game_PlayMusic(101, true), 0)");
        Assert.Null(AudioSourceMgr.GetMusic(id));
    }

    /// <summary>
    /// Volumes are clamped to 0 to 1 and cut to two decimals, so 5 becomes 1 and 0.555 becomes
    /// 0.55. Setting NaN leaves the music at 0.25.
    /// </summary>
    [Fact]
    public void SoundAndMusicHaveTheirOwnSettings() => Lua("""
        Talvik.Game_SetSoundVolume(5)
        Talvik.Game_SetMusicVolume(-1)
        same(Talvik.Game_GetSoundVolume(), 1, Talvik.Game_GetMusicVolume(), 0)
        Talvik.Game_SetSoundVolume(0.555)
        Talvik.Game_SetMusicVolume(0.25)
        Talvik.Game_SetMusicVolume(0 / 0)
        Talvik.Game_SetSoundEnable(false)
        same(Talvik.Game_GetSoundVolume(), 0.55, Talvik.Game_GetMusicVolume(), 0.25)
        same(Talvik.Game_GetSoundEnable(), false, Talvik.Game_GetMusicEnable(), true, Talvik.Game_PlaySound(502), 0)
        """);
}
