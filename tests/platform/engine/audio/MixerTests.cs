using Grelvo.Content;

namespace Grelvo.Tests.Engine;

public class MixerTests
{
    private const int Rate = 32000;

    /// <summary>A frame of the game, in whole blocks of the mix.</summary>
    private const int FrameSamples = 8 * 64 * AudioMixer.Channels;

    /// <summary>A loud 440 Hz tone that starts on zero, for two seconds.</summary>
    private static readonly AudioClip Tone = new(
        [.. Enumerable.Range(0, 2 * Rate).Select(i => (short)(30000 * Math.Sin(Math.Tau * 440 * i / Rate)))], Rate);

    private static readonly short TonesStep = (short)Math.Ceiling(30000 * Math.Tau * 440 / Rate);

    public enum Cut
    {
        Stop,
        Mute,
        Unmute,
        ChangeOfTune,
        StartWithin,
        FadeOut,
    }

    [Theory]
    [InlineData(Cut.Stop)]
    [InlineData(Cut.Mute)]
    [InlineData(Cut.Unmute)]
    [InlineData(Cut.ChangeOfTune)]
    [InlineData(Cut.StartWithin)]
    [InlineData(Cut.FadeOut)]
    public void TheStreamNeverStepsFurtherThanTheSoundItself(Cut cut)
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Tone, cut == Cut.StartWithin ? 0.3013 : 0);
        mixer.Adjust(voice, cut == Cut.Unmute ? 0 : 1, loop: true);
        List<float> heard = [.. Frames(mixer, 6)];

        switch (cut)
        {
            case Cut.Stop:
                mixer.Stop(voice);
                break;
            case Cut.Mute or Cut.Unmute:
                mixer.Adjust(voice, cut == Cut.Mute ? 0 : 1, loop: true);
                break;
            case Cut.ChangeOfTune:
                mixer.Stop(voice);
                mixer.Adjust(mixer.Play(Tone, 1.01), 1, loop: true);
                break;
            case Cut.FadeOut:
                mixer.FadeOut(0.05f);
                break;
        }
        heard.AddRange(Frames(mixer, 6));

        float largest = heard.Zip(heard.Skip(AudioMixer.Channels)).Max(pair => MathF.Abs(pair.Second - pair.First));
        Assert.InRange(largest * short.MaxValue, 0, TonesStep * 1.05f);
        Assert.Equal(cut is Cut.Stop or Cut.Mute or Cut.FadeOut ? 0 : 30000 / (float)short.MaxValue, heard.TakeLast(400).Max(), 0.05f);
    }

    public enum Wave
    {
        /// <summary>A tone at a quarter of the rate, sampled half way between its crests: 3 dB above its samples.</summary>
        Quarter,

        /// <summary>Bright clicks over a low tune, each of which fits, as does the tune, while their sum does not.</summary>
        ClicksOverATune,
    }

    /// <summary>The wave between the samples counts, as the converter draws it; and the mix is turned down no further.</summary>
    [Theory]
    [InlineData(Wave.Quarter)]
    [InlineData(Wave.ClicksOverATune)]
    public void TheWaveStaysUnderTheCeilingBetweenTheSamplesToo(Wave wave)
    {
        var mixer = new AudioMixer(Rate);
        List<float> heard = [];
        if (wave == Wave.Quarter)
        {
            AudioClip quarter = new([.. Enumerable.Range(0, Rate).Select(i =>
                (short)(0.85 * short.MaxValue * Math.Sqrt(2) * Math.Sin(Math.Tau * i / 4 + Math.PI / 4)))], Rate);
            mixer.Adjust(mixer.Play(quarter, 0), 1, loop: false);
        }
        else
        {
            AudioClip tune = new([.. Enumerable.Range(0, Rate).Select(i =>
                (short)(0.6 * short.MaxValue * Math.Sin(Math.Tau * 220 * i / Rate)))], Rate);
            AudioClip click = new([.. Enumerable.Range(0, Rate / 50).Select(i =>
                (short)(0.55 * short.MaxValue * Math.Exp(-i / (Rate / 500.0)) * Math.Sin(Math.Tau * 7100 * i / Rate)))], Rate);
            mixer.Adjust(mixer.Play(tune, 0), 1, loop: true);
            for (int i = 0; i < 40; i++)
            {
                mixer.Adjust(mixer.Play(click, 0), 1, loop: false);
                heard.AddRange(Frames(mixer, 1 + i % 3));
            }
        }

        heard.AddRange(Frames(mixer, 30));
        float[] left = [.. heard.Where((_, index) => index % AudioMixer.Channels == 0)];
        double truePeak = new Loudness(left, Rate, isLoop: false).TruePeak;
        Assert.InRange(truePeak, -1.5, -1);
    }

    /// <summary>
    /// Three voices at full scale at once, three times what the stream can hold: the mix stays under the ceiling between
    /// the samples, whatever the wave, and once they have ended the limiter lets the mix through whole again.
    /// </summary>
    [Theory]
    [InlineData("steady")]
    [InlineData("one sample")]
    [InlineData("square")]
    [InlineData("a quarter of the rate")]
    public void ThreeVoicesAtFullScaleStayUnderTheCeilingAndLetGoAfter(string wave)
    {
        Func<int, double> shape = wave switch
        {
            "steady" => _ => 1,
            "one sample" => i => i == 1000 ? 1 : 0,
            "square" => i => i / 40 % 2 == 0 ? 1 : -1,
            _ => i => Math.Sin(Math.Tau * i / 4 + Math.PI / 4),
        };
        AudioClip loud = new([.. Enumerable.Range(0, Rate / 2).Select(i => (short)(short.MaxValue * shape(i)))], Rate);
        var mixer = new AudioMixer(Rate);
        for (int voice = 0; voice < 3; voice++)
            mixer.Adjust(mixer.Play(loud, 0), 1, loop: false);

        float[] heard = Frames(mixer, 60);
        float[] left = [.. heard.Where((_, index) => index % AudioMixer.Channels == 0)];
        Assert.InRange(new Loudness(left, Rate, isLoop: false).TruePeak, -1.2, -1);
        Assert.InRange(mixer.LimiterGain, 0.99f, 1);
    }

    /// <summary>Closing the device in mid-music was a click. The glide before it is gradual, and stays silent.</summary>
    [Fact]
    public void AFadeOutGlidesTheWholeMixToSilenceAndHoldsItThere()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Adjust(mixer.Play(Tone, 0), 1, loop: true);
        float full = Frames(mixer, 2).Max();
        mixer.FadeOut(0.1f);
        float[] glide = [.. Frames(mixer, 10).Select(MathF.Abs)];
        int half = (int)(0.05f * Rate) * AudioMixer.Channels;
        Assert.InRange(glide.Skip(half - 200).Take(400).Max(), 0.45f * full, 0.55f * full);
        Assert.True(mixer.IsFadedOut);

        // What starts afterwards is not heard either.
        mixer.Adjust(mixer.Play(Tone, 0.5), 1, loop: false);
        Assert.All(Frames(mixer, 2), sample => Assert.Equal(0, sample));
    }

    [Fact]
    public void AVoiceThatIsNotHeardCostsNothingAndComesBackWhereItWouldHaveBeen()
    {
        (AudioMixer muted, AudioMixer heard) = (new(Rate), new(Rate));
        // One that is stopped before it was ever given a volume goes too.
        muted.Stop(muted.Play(Tone, 0));
        int voice = muted.Play(Tone, 0);
        muted.Adjust(voice, 0, loop: true);
        heard.Adjust(heard.Play(Tone, 0), 1, loop: true);
        Frames(muted, 30);
        Frames(heard, 30);
        Assert.Equal((0, 30L * FrameSamples / AudioMixer.Channels), (muted.VoiceFrames, heard.VoiceFrames));

        // Past the glide back in, the two are one sound.
        muted.Adjust(voice, 1, loop: true);
        Frames(muted, 1);
        Frames(heard, 1);
        Assert.Equal(Frames(heard, 1), Frames(muted, 1));
        Assert.Equal(1, muted.VoiceCount);
    }

    /// <summary>
    /// The runtime may allocate on this thread for its own ends while a pass runs, as it did once, 5,208 bytes, in a
    /// loaded run of the whole suite. What the mixer allocates, it allocates in every pass, each on a new mixer: so one
    /// clean pass of three will do.
    /// </summary>
    [Fact]
    public void VoicesThatEndInTheMixAllocateNothingOnItsThread()
    {
        List<long> passes = [];
        while (passes.Count < 3 && !passes.Contains(0))
            passes.Add(AllocatedWhileVoicesEnd());
        Assert.Contains(0, passes);
    }

    /// <summary>Mixes ever more voices to their end, on a new mixer, and counts the bytes that the mixing allocated.</summary>
    private static long AllocatedWhileVoicesEnd()
    {
        var mixer = new AudioMixer(Rate);
        var blip = new AudioClip(new short[Rate / 100], Rate);
        float[] output = new float[FrameSamples];
        long allocated = 0;
        for (int voices = 1; voices <= 300; voices *= 3)
        {
            for (int i = 0; i < voices; i++)
                mixer.Adjust(mixer.Play(blip, 0), 1, loop: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            mixer.Mix(output);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, mixer.VoiceCount);
        }
        return allocated;
    }

    private static float[] Frames(AudioMixer mixer, int count)
    {
        float[] output = new float[count * FrameSamples];
        mixer.Mix(output);
        return output;
    }
}
