namespace Grelvo.Platform.Engine;

/// <summary>One live particle. Its place and velocity are in the space that its system simulates in.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>The length, in that space, of one of the emitter's units when the particle left it.</summary>
    public float Unit;

    public float Age;
    public float Lifetime;
    public float Size;
    public float Angle;
    public float Spin;
    public float Tumble;
    public int Sprite;
    public Color Color;
}
