namespace Grelvo.Platform.Engine;

/// <summary>Where new particles appear, within <see cref="ParticleSystem.ShapeSize"/>.</summary>
public enum EmitterShape
{
    Disc,

    /// <summary>On the edge of the disc.</summary>
    Ring,
    Box,
}
