/*
 * Mixes shipped clips at 48000 samples a second and measures the samples that come out. Play
 * starts a clip on the test's own mixer, and Mix pulls the next stretch of sound and records how
 * far the limiter has turned it down. The last test goes through AudioSourceMgr instead, so it
 * first makes the same mixer the device of AudioSource, and Frames then runs the game and the
 * mixer in turn.
 */
using Grelvo.Assets;
using Grelvo.Content;
using Xunit.Abstractions;

namespace Grelvo.Tests.Assets;

/// <summary>The shipped sounds through the game's own mixer, as the device would hear them.</summary>
public sealed class SoundMixTests(ITestOutputHelper output) : ContentTest
{
    private const int Rate = 48000;

    private static readonly string[] Effects =
    [
        "boom-double", "boom-rockets", "boom-bomb", "whoosh-storm", "whoosh-rocket", "pop-cube", "crack-crate",
        "clink-vase-gone", "chime-special", "chime-goal", "voice-hooray", "fanfare",
    ];

    private readonly AudioMixer mMixer = new(Rate);

    /// <summary>The lowest gain of the limiter seen at the end of a mix.</summary>
    private float mLowest = 1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwelveEffectsInOneFrameStayUnderFullScaleAndLetTheMusicBackAsTheyEnd(bool allBombs)
    {
        string[] effects = allBombs ? [.. Enumerable.Repeat("boom-bomb", 12)] : Effects;
        Play("music-level", loop: true);
        // A second of music alone comes first, so that the effects land on music already sounding.
        Mix(seconds: 1);
        foreach (string effect in effects)
            Play(effect, loop: false);

        float peak = 0, lowest = 1;
        // The longest clip in seconds; the loop runs one second past it, so that music still held
        // down after the effects have ended is noticed.
        double ducked = 0, longest = effects.Max(effect => Clip(effect).Length);
        for (double time = 0; time < longest + 1;)
        {
            float[] frame = Mix(1 / 60.0);
            // Time advances by what was really mixed: a sixtieth of a second is 800 samples a
            // channel, which Mix rounds up to 832, or 0.0173 s.
            time += (double)frame.Length / AudioMixer.Channels / Rate;
            peak = Math.Max(peak, frame.Max(Math.Abs));
            lowest = Math.Min(lowest, mMixer.LimiterGain);
            // Keeps the time of the last frame below -1 dB, not the sum of such frames.
            if (mMixer.LimiterGain < Decibels(-1))
                ducked = time;
        }
        output.WriteLine($"music turned down by {20 * Math.Log10(lowest):0.0} dB, below -1 dB for {ducked:0.00} s "
            + $"of the effects' {longest:0.00} s; the peak {20 * Math.Log10(peak):0.00} dBFS");
        // The lower bound fails a mix that is silent or turned down too far.
        Assert.InRange(peak, 0.5f, AudioMixer.Ceiling);
        Assert.InRange(ducked, 0, longest);
    }

    /// <summary>
    /// A minute of play as the device hears it: the taps' clicks and the board's answers over the music, at the pace of a
    /// quick player. Each fits by itself, and their sum reached above -0.5 dB between the samples, many times a minute.
    /// </summary>
    [Fact]
    public void AMinuteOfClicksOverTheMusicStaysUnderOneDecibelBelowFullScaleBetweenTheSamples()
    {
        string[] answers = ["pop-tap", "pop-tap", "pop-cube", "pop-tap", "crack-crate", "chime-goal"];
        // The fixed seed gives the same clicks on each run.
        var random = new Random(7);
        Play("music-level", loop: true);
        List<float> heard = [];
        for (double time = 0; time < 60; time += 1 / 60.0)
        {
            // One chance in twelve a frame makes about five clicks a second.
            if (random.Next(12) == 0)
                Play(answers[random.Next(answers.Length)], loop: false);
            heard.AddRange(Mix(1 / 60.0));
        }

        // The channels are interleaved, so each is picked out by its index before it is measured.
        double[] peaks = [.. Enumerable.Range(0, AudioMixer.Channels).Select(channel => new Loudness(
            [.. heard.Where((_, index) => index % AudioMixer.Channels == channel)], Rate, isLoop: false).TruePeak)];
        output.WriteLine($"true peak {peaks.Max():0.00} dB; the limiter at its lowest {20 * Math.Log10(mLowest):0.0} dB");
        Assert.InRange(peaks.Max(), -2, -1);
    }

    [Fact]
    public void TheMusicChangesAndASceneClearsWithoutAStep()
    {
        AudioSource.Device = mMixer;
        uint lobby = AudioSourceMgr.PlayMusic("music-lobby", 101, loop: true);
        List<float> heard = [.. Frames(30)];
        AudioSourceMgr.StopMusic(lobby);
        AudioSourceMgr.PlayMusic("music-level", 102, loop: true);
        AudioSourceMgr.PlaySound(502);
        heard.AddRange(Frames(30));
        AudioSourceMgr.Clear();
        heard.AddRange(Frames(10));

        // Skipping one sample per channel pairs each sample with the next of the same channel, not
        // with its neighbour channel.
        float[] steps = [.. heard.Zip(heard.Skip(AudioMixer.Channels)).Select(pair => MathF.Abs(pair.Second - pair.First))];
        // The step that 99.9 percent of the others do not exceed; a click would stand out as a
        // step well above it.
        float typical = steps.Order().ElementAt(steps.Length * 999 / 1000);
        Assert.InRange(steps.Max(), 0, typical * 1.5f);
        Assert.Equal(0, heard.TakeLast(100).Max(Math.Abs));
    }

    /// <summary>
    /// The samples are produced lazily, but the callers collect them at once, so these frames run
    /// before the next call on AudioSourceMgr.
    /// </summary>
    private IEnumerable<float> Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrames();
            foreach (float sample in Mix(1 / 60.0))
                yield return sample;
        }
    }

    private static float Decibels(double level) => (float)Math.Pow(10, level / 20);

    private static AudioClip Clip(string name) => PkgBundleMgr.Load<AudioClip>("Sounds/" + name)!;

    private void Play(string name, bool loop) => mMixer.Adjust(mMixer.Play(Clip(name), 0), 1, loop);

    private float[] Mix(double seconds)
    {
        // Rounds up to whole blocks of 64 samples a channel, so a caller may get slightly more
        // than it asked for.
        float[] stream = new float[(int)Math.Ceiling(seconds * Rate / 64) * 64 * AudioMixer.Channels];
        mMixer.Mix(stream);
        mLowest = Math.Min(mLowest, mMixer.LimiterGain);
        return stream;
    }
}
