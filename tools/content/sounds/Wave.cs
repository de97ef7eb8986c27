namespace Grelvo.Content;

/// <summary>The shape of a voice's oscillator.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
