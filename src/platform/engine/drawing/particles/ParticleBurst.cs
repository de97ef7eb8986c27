namespace Grelvo.Platform.Engine;

/// <summary>A number of particles emitted at once, so many seconds into each cycle.</summary>
public record struct ParticleBurst([property: Authored] float Time, [property: Authored] int Count);
