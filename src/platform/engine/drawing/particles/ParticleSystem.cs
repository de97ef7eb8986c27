/*
 * Simulates emitters and draws their particles. Start resets the cycle and enters the system in
 * Running, the shared list through which Step is called; Step leaves that list once nothing is
 * emitted or alive. Each Advance moves and culls the old particles before it emits the due ones,
 * so a new particle is first drawn at age 0. Drawing changes no particle: it derives size, colour
 * and sprite from the age. All systems draw from one sRandom, so the order in which they emit
 * affects what each gets.
 */
namespace Grelvo.Platform.Engine;

/// <summary>
/// Emits, moves and draws particles. Lengths are in its object's local units, so scaling the object scales the effect;
/// times are in seconds and angles in degrees. Playing, stopping and clearing reach the systems below it too.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    // Effects have their own source, so that a change to one cannot change a seeded game.
    private const int Seed = 7;
    private const float PrewarmStep = 1f / 20;

    private static Random sRandom = new(Seed);

    private readonly GrowingArray<Particle> mParticles = new();

    /// <summary>Into the current cycle; negative during the delay.</summary>
    private float mTime;

    /// <summary>The fraction of a particle that the rates have earned so far.</summary>
    private float mOwed;

    /// <summary>
    /// Null from Start until the first EmitDue. Step takes null to mean that prewarming is still to
    /// be done, and EmitDue that the emitter has not moved.
    /// </summary>
    private Vector2? mLastOrigin;

    public bool IsEmitting { get; private set; }

    /// <summary>True while it emits or has live particles.</summary>
    public bool IsPlaying => IsEmitting || mParticles.Count > 0;

    public int ParticleCount => mParticles.Count;

    internal static StepList<ParticleSystem> Running { get; } = new(static system => system.Step());

    /// <summary>Starts emitting at this frame's particle step. A system that is emitting just goes on.</summary>
    public void Play() => ForTree(Transform, static system => system.Start());

    /// <summary>Ends the emission; the particles already emitted live on.</summary>
    public void Stop() => ForTree(Transform, static system => system.IsEmitting = false);

    /// <summary>Removes the live particles.</summary>
    public void Clear() => ForTree(Transform, static system => system.mParticles.Clear());

    internal static void Reset() => sRandom = new Random(Seed);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
            Start();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Running.Remove(this);
        IsEmitting = false;
        mParticles.Clear();
    }

    private protected override void Draw(DrawList list)
    {
        // World-space particles were transformed when emitted, so transforming them again here
        // would apply the object's placement twice.
        Matrix4x4 toWorld = WorldSpace ? Matrix4x4.Identity : Transform.WorldMatrix;
        Sprite? shown = null;
        bool hasBegun = false;
        foreach (ref Particle particle in mParticles.Items)
        {
            float progress = particle.Age / particle.Lifetime;
            Sprite? sprite = SpriteOf(particle, progress);
            // A new batch begins only where the texture changes. Without hasBegun, a first
            // particle with no sprite would match the initial null and be added before any Begin.
            if ((!hasBegun || sprite?.Texture != shown?.Texture) && !Begin(list, sprite))
                return;
            (hasBegun, shown) = (true, sprite);
            AddParticle(list, particle, progress, sprite, toWorld);
        }
    }

    private static void ForTree(Transform root, Action<ParticleSystem> action)
    {
        foreach (Component component in root.Scenelet.Components)
        {
            if (component is ParticleSystem system)
                action(system);
        }
        foreach (Transform child in root.Children)
            ForTree(child, action);
    }

    private void Start()
    {
        if (IsEmitting || !IsActiveAndEnabled)
            return;
        IsEmitting = true;
        mTime = -Delay;
        mOwed = 0;
        mLastOrigin = null;
        Running.Add(this);
    }

    private void Step()
    {
        // Runs one longest lifetime ahead in steps of 0.05 s, about 40 for 2 s. This time counts
        // against Delay and Duration too, so a short effect that does not loop can end its
        // emission here.
        if (Prewarm && IsEmitting && mLastOrigin is null)
        {
            for (float time = 0; time < Lifetime.Max; time += PrewarmStep)
                Advance(PrewarmStep);
        }
        Advance(Clock.Delta);
        if (!IsPlaying)
            Running.Remove(this);
    }

    private void Advance(float seconds)
    {
        Move(seconds);
        if (IsEmitting)
            EmitDue(seconds);
    }

    private void Move(float seconds)
    {
        // Exponential decay makes drag independent of the frame rate: with Drag 2, one step of 0.5
        // s keeps 0.37 of the velocity, as do two of 0.25 s.
        float kept = MathF.Exp(-Drag * seconds);
        int alive = 0;
        foreach (ref Particle particle in mParticles.Items)
        {
            particle.Age += seconds;
            if (particle.Age >= particle.Lifetime)
                continue;
            particle.Velocity.Y -= Gravity * particle.Unit * seconds;
            particle.Velocity *= kept;
            particle.Position += particle.Velocity * seconds;
            particle.Angle += particle.Spin * seconds;
            // Survivors slide down over the dead in their old order. The write index never passes
            // the read index, so no unread particle is lost, and Truncate drops the leftover tail.
            mParticles[alive++] = particle;
        }
        mParticles.Truncate(alive);
    }

    private void EmitDue(float seconds)
    {
        Vector2 origin = Transform.Position.AsVector2();
        Vector2 way = origin - (mLastOrigin ?? origin);
        mLastOrigin = origin;

        float from = mTime;
        mTime += seconds;
        if (mTime <= 0)
            return;

        bool isCycleOver = mTime >= Duration;
        // The step that ends a cycle has no upper limit, so bursts timed at or after Duration
        // still go off.
        int burst = BurstsBetween(from, isCycleOver ? float.MaxValue : mTime);
        // Time in the delay earns nothing. With Rate 10 and Duration 1, a step from 0.9 to 1.1
        // earns 2 particles when looping, but 1 when not.
        mOwed += Rate * ((Loop ? mTime : Math.Min(mTime, Duration)) - Math.Max(from, 0));
        if (WorldUnit > 0)
            mOwed += RatePerDistance * way.Length() / WorldUnit;
        if (isCycleOver && Loop && Duration > 0)
        {
            // Time past the end carries over: 1.1 in a cycle of 1 becomes 0.1, and bursts due
            // before 0.1 join this step.
            mTime %= Duration;
            burst += BurstsBetween(0, mTime);
        }
        else if (isCycleOver || (!Loop && Rate <= 0 && RatePerDistance <= 0 && Bursts.Length == 0))
        {
            // A single burst is over at once, so that playing it again soon after is not ignored.
            IsEmitting = false;
        }

        // Only whole particles are emitted and the fraction waits: 30 a second at 60 frames gives
        // 0.5 a frame, so one every other frame. Those that MaxParticles turns away are not owed
        // later.
        int flow = (int)mOwed;
        mOwed -= flow;
        // Strewn along the way that the emitter came, or a fast one would leave clumps.
        for (int i = 1; i <= flow && mParticles.Count < MaxParticles; i++)
            Emit(way * ((float)i / flow - 1));
        for (int i = 0; i < burst && mParticles.Count < MaxParticles; i++)
            Emit(Vector2.Zero);
    }

    /// <summary>
    /// The range includes its start but not its end, so a burst on the border of two steps counts
    /// once, in the later one.
    /// </summary>
    private int BurstsBetween(float from, float before)
    {
        int count = from <= 0 && before > 0 ? Burst : 0;
        foreach (ParticleBurst burst in Bursts)
        {
            if (from <= burst.Time && burst.Time < before)
                count += burst.Count;
        }
        return count;
    }

    private void Emit(Vector2 worldOffset)
    {
        Vector2 place = PickPlace();
        bool isOutward = Outward && place != Vector2.Zero;
        float heading = isOutward ? AngleOf(place) : Direction;
        float spread = Spread ?? (isOutward ? 0 : 360);
        // Initialisers run in the order written, so reordering them changes what a given seed
        // produces. A Spread of 90 gives up to 45 degrees either side of the heading.
        var particle = new Particle
        {
            Position = place,
            Velocity = Toward(heading + spread * (sRandom.NextSingle() - 0.5f)) * Speed.Pick(sRandom),
            Unit = 1,
            Lifetime = Lifetime.Pick(sRandom),
            Size = Size.Pick(sRandom),
            Angle = Angle.Pick(sRandom),
            Spin = Spin.Pick(sRandom),
            Tumble = Tumble.Pick(sRandom),
            Sprite = sRandom.Next(Sprites.Count),
            Color = Colors.Length == 0 ? StartColor : StartColor * Colors[sRandom.Next(Colors.Length)],
        };

        if (WorldSpace)
        {
            particle.Position = Vector2.Transform(place, Transform.WorldMatrix) + worldOffset;
            particle.Velocity = Vector2.TransformNormal(particle.Velocity, Transform.WorldMatrix);
            particle.Unit = WorldUnit;
        }
        // Dropping lifetimes of 0 or less also keeps Draw from dividing by zero.
        if (particle.Lifetime > 0)
            mParticles.Add(particle);
    }

    private Vector2 PickPlace()
    {
        if (ShapeMesh is { Points.Length: > 0 } mesh)
            return mesh.Points[sRandom.Next(mesh.Points.Length)];
        if (Shape == EmitterShape.Box)
            return ShapeSize * new Vector2(sRandom.NextSingle() - 0.5f, sRandom.NextSingle() - 0.5f);

        // The square root spreads points evenly over the area: half the radius encloses a quarter
        // of the disc, and a sample of 0.25 gives just 0.5.
        float reach = Shape == EmitterShape.Ring ? 1 : MathF.Sqrt(sRandom.NextSingle());
        return ShapeSize / 2 * Toward(360 * sRandom.NextSingle()) * reach;
    }

    private Sprite? SpriteOf(in Particle particle, float progress) => Sprites.Count == 0
        ? null
        : Sprites[Math.Min(Flipbook ? (int)(progress * Sprites.Count) : particle.Sprite, Sprites.Count - 1)];

    private void AddParticle(DrawList list, in Particle particle, float progress, Sprite? sprite, in Matrix4x4 toWorld)
    {
        Rect uv = UvOf(sprite);
        Color color = particle.Color * Color * Ramp.At(ColorOverLife, progress);
        color = color with { A = color.A * Ramp.At(AlphaOverLife, progress) };

        float width = particle.Size * particle.Unit * Ramp.At(SizeOverLife, progress);
        var size = new Vector2(width, sprite is null ? width : width * sprite.Size.Y / sprite.Size.X);
        // Tumble is in turns per second. The cosine narrows the height to 0 at a quarter turn and
        // mirrors it at a half, like a flipping card.
        size.Y *= MathF.Cos(particle.Tumble * particle.Age * MathF.Tau);
        size.X += Stretch * particle.Velocity.Length();
        // Stretch lengthens the x axis, so that axis has to be turned along the velocity.
        float angle = FaceMotion || Stretch > 0 ? particle.Angle + AngleOf(particle.Velocity) : particle.Angle;

        var placement = new Matrix4x4(Matrix3x2.CreateScale(size)
            * Matrix3x2.CreateRotation(float.DegreesToRadians(angle)) * Matrix3x2.CreateTranslation(particle.Position));
        if (Mesh.IsAlive())
        {
            Mesh.AddTo(list, uv, color, placement * toWorld);
            return;
        }
        // Shifts the unit square so that the pivot lies on the particle's position, about which it
        // scales and turns.
        Vector2 corner = -(sprite?.Pivot ?? new Vector2(0.5f));
        list.AddRect(new Rect(corner.X, corner.Y, 1, 1), uv, color, placement * toWorld);
    }

    private static Vector2 Toward(float degrees)
    {
        (float sin, float cos) = MathF.SinCos(float.DegreesToRadians(degrees));
        return new Vector2(cos, sin);
    }

    private static float AngleOf(Vector2 vector) => float.RadiansToDegrees(MathF.Atan2(vector.Y, vector.X));
}
