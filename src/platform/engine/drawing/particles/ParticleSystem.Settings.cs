namespace Grelvo.Platform.Engine;

// What a template says about an effect.
public sealed partial class ParticleSystem
{
    // When particles come.

    [Authored]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>The wait before the first cycle.</summary>
    [Authored]
    public float Delay { get; set; }

    /// <summary>The length of one cycle of emission.</summary>
    [Authored]
    public float Duration { get; set; } = 1;

    [Authored]
    public bool Loop { get; set; }

    /// <summary>Starts as if it had been running for a while.</summary>
    [Authored]
    public bool Prewarm { get; set; }

    /// <summary>Particles at the start of each cycle.</summary>
    [Authored]
    public int Burst { get; set; }

    /// <summary>Further bursts within the cycle.</summary>
    [Authored]
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Particles a second.</summary>
    [Authored]
    public float Rate { get; set; }

    /// <summary>Particles for each unit that the emitter travels.</summary>
    [Authored]
    public float RatePerDistance { get; set; }

    [Authored]
    public int MaxParticles { get; set; } = 300;

    // Where they start and how they move.

    [Authored]
    public EmitterShape Shape { get; set; }

    /// <summary>The shape's full width and height; zero is a point.</summary>
    [Authored]
    public Vector2 ShapeSize { get; set; }

    /// <summary>In place of the shape, particles start on this mesh's points.</summary>
    [Authored]
    public Mesh? ShapeMesh { get; set; }

    /// <summary>Particles stay where they were emitted instead of moving with the object.</summary>
    [Authored]
    public bool WorldSpace { get; set; }

    [Authored]
    public Between Lifetime { get; set; } = 1;

    /// <summary>A negative speed with <see cref="Outward"/> draws particles in.</summary>
    [Authored]
    public Between Speed { get; set; }

    /// <summary>The middle of the fan that particles leave in: 0 is right, 90 is up.</summary>
    [Authored]
    public float Direction { get; set; } = 90;

    /// <summary>In place of <see cref="Direction"/>, each particle heads away from the centre.</summary>
    [Authored]
    public bool Outward { get; set; }

    /// <summary>The full width of the fan. Unless given: all round, or none for outward particles.</summary>
    [Authored]
    public float? Spread { get; set; }

    /// <summary>Downward acceleration; negative rises.</summary>
    [Authored]
    public float Gravity { get; set; }

    /// <summary>At 1, a particle loses about two thirds of its speed in a second.</summary>
    [Authored]
    public float Drag { get; set; }

    // How they look.

    /// <summary>Each particle shows one at random. With none: the material's texture, or plain colour.</summary>
    [Authored]
    public List<Sprite> Sprites { get; set; } = [];

    /// <summary>Each particle goes through all the sprites in its life instead.</summary>
    [Authored]
    public bool Flipbook { get; set; }

    /// <summary>Drawn for each particle, scaled by its size, in place of a rectangle.</summary>
    [Authored]
    public Mesh? Mesh { get; set; }

    /// <summary>A particle's width; its height follows from its sprite's shape.</summary>
    [Authored]
    public Between Size { get; set; } = 1;

    [Authored]
    public Between Angle { get; set; }

    /// <summary>Degrees a second.</summary>
    [Authored]
    public Between Spin { get; set; }

    /// <summary>Turns a second about a particle's own width, as confetti makes.</summary>
    [Authored]
    public Between Tumble { get; set; }

    /// <summary>Turns the right side of the sprite to where the particle is going.</summary>
    [Authored]
    public bool FaceMotion { get; set; }

    /// <summary>Faces the motion and lengthens a particle by the way that it covers in this time.</summary>
    [Authored]
    public float Stretch { get; set; }

    /// <summary>Given to particles as they are emitted.</summary>
    [Authored]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Each particle is also tinted with one of these at random.</summary>
    [Authored]
    public Color[] Colors { get; set; } = [];

    /// <summary>Factors spread evenly from birth to death: [0, 1, 1, 0] grows, holds and shrinks.</summary>
    [Authored]
    public float[] SizeOverLife { get; set; } = [];

    /// <inheritdoc cref="SizeOverLife"/>
    [Authored]
    public float[] AlphaOverLife { get; set; } = [];

    /// <inheritdoc cref="SizeOverLife"/>
    [Authored]
    public Color[] ColorOverLife { get; set; } = [];
}
