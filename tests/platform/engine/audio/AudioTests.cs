/*
 * Sound sources are tested first without a device, where they must keep time themselves, and then
 * with a recording one that holds the voices now sounding. The clip lasts one second, as its 16000
 * samples are shared by two channels at 8000 a second.
 */
namespace Grelvo.Tests.Engine;

public class AudioTests : EngineTest
{
    private readonly AudioClip mSecond = new(new short[16000], 8000, channels: 2);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASoundLastsItsLengthWithNoDeviceEvenMutedInAPausedGame(bool loop)
    {
        // Game time stands still, so the sound has to run on real frame time to end at all.
        Clock.TimeScale = 0;
        AudioSource source = AddSource();
        (source.Mute, source.Loop) = (true, loop);
        source.Play();
        Assert.True(source.IsPlaying);
        RunSeconds(0.95);
        Assert.True(source.IsPlaying);
        RunSeconds(0.1);
        Assert.Equal(loop, source.IsPlaying);
    }

    [Fact]
    public void TheDeviceHearsOfPausesVolumesAndOverlaps()
    {
        var device = new RecordingDevice();
        AudioSource.Device = device;
        (AudioSource first, AudioSource second) = (AddSource(), AddSource());
        first.Play();
        second.Play();
        second.Mute = true;
        RunSeconds(0.5);
        // A muted source still has its voice, at volume 0.
        Assert.Equal([(0, 1), (0, 0)], device.Voices.Values);

        first.Pause();
        second.Scenelet.Active = false;
        RunSeconds(2);
        Assert.Empty(device.Voices);
        first.Play();
        // The two seconds spent paused do not count: the new voice starts at the half second where
        // the pause came.
        Assert.Equal(0.5, Assert.Single(device.Voices).Value.From, 0.01);
    }

    private AudioSource AddSource()
    {
        AudioSource source = new Scenelet("Sound").Add<AudioSource>();
        source.Clip = mSecond;
        return source;
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        private int mLastId;

        public Dictionary<int, (double From, float Volume)> Voices { get; } = [];

        public int Play(AudioClip clip, double fromSeconds)
        {
            // NaN equals no expected volume, so a voice that is never adjusted fails the
            // comparison.
            Voices[++mLastId] = (fromSeconds, float.NaN);
            return mLastId;
        }

        /// <summary>
        /// Reading the old entry throws for a voice that is stopped or unknown, so a late Adjust
        /// fails the test.
        /// </summary>
        public void Adjust(int voice, float volume, bool loop) => Voices[voice] = (Voices[voice].From, volume);

        public void Stop(int voice) => Voices.Remove(voice);
    }
}
