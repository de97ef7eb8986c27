namespace Grelvo.App;

/// <summary>Where an advertisement stands. Only the scripts set <see cref="load"/> and <see cref="play"/>.</summary>
public enum StatusInt
{
    free,
    load,
    waitplay,
    play,
}
