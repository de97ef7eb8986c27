namespace Grelvo.Platform.Tweens;

/// <summary>Something that happens at one moment of a sequence's pass.</summary>
internal readonly record struct Cue(long Time, CueKind Kind, Playable? Part = null, Action? Callback = null);

internal enum CueKind
{
    PartBegins,
    PartEnds,
    Callback,
}
