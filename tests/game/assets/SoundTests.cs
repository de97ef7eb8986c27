/*
 * Checks playback by id and the audio settings with three small made-up sounds, which are added
 * before Start. A request returns its id before anything is heard, so tests that need the source
 * itself go through Playing, which runs the game until that id plays. Time passes only through the
 * Run calls, which lets the tests count frames and work out the volume in the middle of a fade.
 */
using Grelvo.Assets;
using Grelvo.Core;
using static Grelvo.Assets.AudioSourceMgr;

namespace Grelvo.Tests.Assets;

public sealed class SoundTests : PackedContentTest
{
    /// <summary>
    /// At 100 samples a second the array lengths below read as time: pop lasts one second and tune
    /// ten.
    /// </summary>
    private const int SampleRate = 100;

    public SoundTests()
    {
        AddAsset("Sounds/pop", PackedAsset.OfSound(new short[SampleRate], SampleRate));
        AddAsset("Sounds/tune", PackedAsset.OfSound(new short[10 * SampleRate], SampleRate));
        AddAsset("Sounds/torn", new PackedAsset(AssetKind.Sound, [1, 2]));
        Start();
    }

    [Fact]
    public void RequestsShareAPlaybackUntilItStartsAndItsNodeIsReusedWhenItEnds()
    {
        uint id = PlaySound("pop", 1);
        Assert.Equal(id, PlaySound("pop", 1));
        AudioSource source = Playing(id);
        // Once the playback has started, the same request gets an id of its own.
        Assert.NotEqual(id, PlaySound("pop", 1));

        RunSeconds(1.1);
        Assert.Null(GetSound(id));
        Assert.Same(source, GetSound(PlaySound("tune", 2)));
    }

    [Theory]
    [InlineData(PlayMode.Multiple, 0)]
    [InlineData(PlayMode.Frame, 1)]
    [InlineData(PlayMode.Single, 60)]
    public void APlayModeHoldsOffRepeats(PlayMode mode, int frames)
    {
        // Loading the clip beforehand keeps its loading time out of the frames counted below.
        AssetPoolManager.mSoundsPool!.Load("Sounds/pop");
        PlaySound("pop", 1, loop: true, mode: mode);
        if (mode == PlayMode.Single)
            RunFrames();

        int refused = 0;
        // An id of 0 is a refusal, and each one costs a run of frames before the next try, so the
        // count is how long the mode holds a repeat off.
        for (; PlaySound("pop", 1, mode: mode) == 0; refused++)
            RunFrames();
        Assert.Equal(frames, refused);
    }

    [Fact]
    public void AFadeRisesExactlyToTheVolumeAndAStopFadesDownFromThere()
    {
        AudioSettings.SetSoundVolume(0.5f);
        uint id = PlaySound("tune", 1, fadeTime: 0.41f);
        AudioSource source = Playing(id);
        Assert.Equal(0, source.Volume);
        RunSeconds(1);
        // Compared without a tolerance: the last step of the rise has to end on the volume itself
        // and not pass it.
        Assert.Equal(0.5f, source.Volume);

        StopSound(id, 2);
        RunSeconds(0.5);
        // A quarter of the two seconds has gone, so 0.5 * (1 - 0.5 / 2) = 0.375 is left; the next
        // 1.55 s carry the fade past its end.
        Assert.Equal(0.375f, source.Volume, 0.001f);
        RunSeconds(1.55);
        Assert.True(GetSound(id) is null && !source.IsPlaying);
    }

    [Fact]
    public void ASoundStartedWithoutAFadeOrNotYetHeardStopsAtOnce()
    {
        uint waiting = PlaySound("pop", 2, fadeTime: 1);
        StopSound(waiting, 2);
        Assert.Null(GetSound(waiting));

        uint id = PlaySound("tune", 1);
        AudioSource source = Playing(id);
        StopSound(id, 2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AMissingFileIsRefusedAtOnceAndAClipThatCannotLoadEndsItsNodeAndIsRefusedFromThenOn()
    {
        AudioSettings.SetMusicEnable(false);
        // The sum is 0 when both are refused; music that is switched off is not kept for later if
        // its file is missing.
        Assert.Equal(0u, PlaySound("none", 1) + PlayMusic("none", 2, loop: true));
        AudioSettings.SetMusicEnable(true);
        Assert.Equal(0u, PlayMusic("none", 2, loop: true));

        // The file exists, so the request gets an id, and the failure shows only when the clip is
        // loaded.
        uint id = PlaySound("torn", 1);
        Assert.NotEqual(0u, id);
        RunUntil(() => GetSound(id) is null);
        Assert.Equal(0u, PlaySound("torn", 1));
        AssertErrors("An asset cannot be loaded: Sounds/torn", "Commit null Sounds/torn");
    }

    [Fact]
    public void MusicAskedForWhileSwitchedOffStartsLaterUnderItsId()
    {
        AudioSettings.SetMusicEnable(false);
        uint kept = PlayMusic("pop", 1, loop: true), dropped = PlayMusic("tune", 2, loop: true);
        StopMusic(dropped);
        // Clear leaves the waiting music alone, while StopMusic has taken the other one off.
        Clear();
        Assert.Null(GetMusic(kept));

        AudioSettings.SetMusicEnable(true);
        RunSeconds(2);
        AudioSource source = GetMusic(kept)!;
        Assert.True(source.IsPlaying && GetMusic(dropped) is null);
        AudioSettings.SetMusicEnable(false);
        Assert.True(source.Mute);
        StopMusic(kept);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SettingsApplyAtOnceAreSavedAndCountOnlyOnceLoaded()
    {
        AudioSource source = Playing(PlaySound("tune", 1));
        AudioSettings.SetSoundVolume(0.559f);
        AudioSettings.SetSoundEnable(false);
        // Volumes are cut to whole hundredths, not rounded: 0.559 becomes 0.55.
        Assert.Equal((true, 0.55f, 0u), (source.Mute, source.Volume, PlaySound("pop", 1)));

        // Whole hundredths from 0 to 100, and a file that holds more reads as full.
        foreach ((float volume, float stored) in new[] { (5f, 1f), (-1f, 0f), (1e12f, 1f), (float.NaN, 1f), (0.999f, 0.99f) })
        {
            AudioSettings.SetMusicVolume(volume);
            Assert.Equal(stored, AudioSettings.GetMusicVolume());
        }
        // Written past the setter, which would have limited it, to put an excessive value into the
        // saved file.
        AudioSettings.mJsonCfg!.mMusicVolume = 500;
        AudioSettings.mJsonCfg.Flush();

        (AudioSettings.mJsonCfg, JsonGameConfig.instance) = (null, null);
        // With no configuration loaded this call changes nothing: the getters give the defaults,
        // and sounds and music are refused until OnBeginScene reads the file.
        AudioSettings.SetSoundVolume(0.1f);
        Assert.Equal((true, 1f), (AudioSettings.GetSoundEnable(), AudioSettings.GetSoundVolume()));
        Assert.Equal(0u, PlaySound("pop", 1) + PlayMusic("tune", 2, loop: false));
        AudioSettings.OnBeginScene();
        Assert.Equal((false, 0.55f, 1f),
            (AudioSettings.GetSoundEnable(), AudioSettings.GetSoundVolume(), AudioSettings.GetMusicVolume()));
    }

    private AudioSource Playing(uint id)
    {
        RunUntil(() => GetSound(id) is { IsPlaying: true });
        return GetSound(id)!;
    }
}
