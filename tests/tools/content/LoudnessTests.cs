using Grelvo.Content;

namespace Grelvo.Tests.Content;

public class LoudnessTests
{
    [Theory]
    [InlineData(48000)]
    [InlineData(SoundRecipe.SampleRate)]
    public void AFullScaleToneReadsAsTheMeasureDefinesItAtAnyRate(int sampleRate)
    {
        float[] tone = Tone(997, sampleRate, seconds: 2, phase: 0);
        var loudness = new Loudness(tone, sampleRate, isLoop: false);
        Assert.Equal(-3.01, loudness.Integrated(), 1);
        Assert.Equal(-3.01, loudness.Loudest(0.05), 1);
        Assert.Equal(0, loudness.TruePeak, 1);
    }

    [Fact]
    public void ThePeakBetweenSamplesCountsAndSilenceIsGatedOut()
    {
        // A quarter of the sample rate, half way between its crests: every sample is 3 dB below the wave's peak.
        float[] tone = [.. Tone(8000, SoundRecipe.SampleRate, seconds: 1, phase: Math.PI / 4), .. new float[32000]];
        var loudness = new Loudness(tone, SoundRecipe.SampleRate, isLoop: false);
        Assert.Equal(-3.01, Loudness.ToDecibels(tone.Max()), 1);
        // The cut at its end rings a little above the wave, as it would in the output.
        Assert.InRange(loudness.TruePeak, -0.2, 0.2);
        // Half of it is silent, which would take 3 LU off an ungated mean; only the blocks at the edge count.
        Assert.InRange(loudness.Integrated(), loudness.Loudest(0.4) - 1, loudness.Loudest(0.4));
    }

    [Fact]
    public void ALoopsWindowsRunOnFromItsEndToItsStart()
    {
        float[] loop = new float[SoundRecipe.SampleRate];
        float[] tone = Tone(997, SoundRecipe.SampleRate, seconds: 0.1, phase: 0);
        for (int i = 0; i < tone.Length; i++)
            loop[(i + loop.Length - tone.Length / 2) % loop.Length] = tone[i];

        Assert.Equal(-3.01, new Loudness(loop, SoundRecipe.SampleRate, isLoop: true).Loudest(0.1), 1);
        Assert.Equal(-6.0, new Loudness(loop, SoundRecipe.SampleRate, isLoop: false).Loudest(0.1), 0);
    }

    private static float[] Tone(double hertz, int sampleRate, double seconds, double phase) =>
        [.. Enumerable.Range(0, (int)(seconds * sampleRate))
            .Select(i => (float)Math.Sin(Math.Tau * hertz * i / sampleRate + phase))];
}
