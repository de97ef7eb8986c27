/*
 * Binds sound, music and audio settings for scripts to AudioSourceMgr and AudioSettings. The play
 * functions choose their source by the type of the first argument and return a number, with 0 when
 * that argument fits no case. The stop, mute and query functions take a play id in that same
 * position. No state is held here; the bindings read their arguments afresh at each call.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The functions of the system table for sounds, music and the audio settings.</summary>
public static class LuaToPlaySound
{
    /// <summary>
    /// Passed for sounds from a table row and from a file alike, but not for music.
    /// </summary>
    private const AudioSourceMgr.PlayMode OncePerFrame = AudioSourceMgr.PlayMode.Frame;

    /// <summary>
    /// A property and not a stored value, since it must read the first argument of the call that is
    /// running.
    /// </summary>
    private static uint PlayId => Get<uint>(1);

    /// <summary>Adds the functions to the module that is open.</summary>
    public static void AddFunctions()
    {
        FunctionX("Game_PlaySound", L => Put(PlaySound(L)));
        FunctionX("Game_StopSound", () => AudioSourceMgr.StopSound(PlayId));
        // With the switch at 0 or below, the arguments are not looked at and the script gets 0.
        // Music that already plays is not touched by this test.
        FunctionX("Game_PlayMusic", L => Put(GameGlobal.SwitchMusic > 0 ? PlayMusic(L) : 0));
        FunctionX("Game_StopMusic", () => AudioSourceMgr.StopMusic(PlayId));
        // Leaving out the second argument mutes, and only an explicit false unmutes. An id without
        // music is ignored.
        FunctionX("Game_SetMuteMusic", () => AudioSourceMgr.GetMusic(PlayId)?.Mute = !IsArg(2) || Get<bool>(2));
        // An id that finds no sound reads as not playing.
        FunctionX("Game_IsSoundPlaying", _ => Put(AudioSourceMgr.GetSound(PlayId)?.IsPlaying ?? false));
        FunctionX("Game_SetSoundEnable", () => AudioSettings.SetSoundEnable(Get<bool>(1)));
        FunctionX("Game_SetMusicEnable", () => AudioSettings.SetMusicEnable(Get<bool>(1)));
        FunctionX("Game_GetSoundEnable", _ => Put(AudioSettings.GetSoundEnable()));
        FunctionX("Game_GetMusicEnable", _ => Put(AudioSettings.GetMusicEnable()));
        FunctionX("Game_GetMusicVolume", _ => Put(AudioSettings.GetMusicVolume()));
        FunctionX("Game_GetSoundVolume", _ => Put(AudioSettings.GetSoundVolume()));
        FunctionX("Game_SetMusicVolume", () => AudioSettings.SetMusicVolume(Get<float>(1)));
        FunctionX("Game_SetSoundVolume", () => AudioSettings.SetSoundVolume(Get<float>(1)));
    }

    /// <summary>Takes a row of the sound table, or a file and an id of the script's choice.</summary>
    private static uint PlaySound(LuaStack L) => L.TypeAt(1) switch
    {
        LuaType.Number => AudioSourceMgr.PlaySound(Get<int>(1), mode: OncePerFrame),
        LuaType.String => AudioSourceMgr.PlaySound(Get<string>(1)!, Get<int>(2), mode: OncePerFrame),
        _ => 0,
    };

    /// <summary>The same, followed by whether to loop.</summary>
    private static uint PlayMusic(LuaStack L) => L.TypeAt(1) switch
    {
        LuaType.Number when AudioSourceMgr.FindRow(Get<int>(1)) is { } row =>
            AudioSourceMgr.PlayMusic(row.path, row.id, Get<bool>(2)),
        LuaType.String => AudioSourceMgr.PlayMusic(Get<string>(1)!, Get<int>(2), Get<bool>(3)),
        _ => 0,
    };
}
