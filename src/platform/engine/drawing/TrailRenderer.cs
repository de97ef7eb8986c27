namespace Grelvo.Platform.Engine;

/// <summary>Draws a band along the way that its object has lately come.</summary>
public sealed class TrailRenderer : RibbonRenderer
{
    /// <summary>In world units: about two pixels.</summary>
    private const float ShortestStep = 0.003f;

    /// <summary>Oldest first.</summary>
    private readonly List<(Vector2 Point, double Time)> mMarks = [];

    /// <summary>How many seconds of the way are shown.</summary>
    [Authored]
    public float Lifetime { get; set; } = 0.3f;

    internal static StepList<TrailRenderer> Running { get; } = new(static trail => trail.Step());

    /// <summary>Forgets the way so far, so that a jump leaves no streak.</summary>
    public void Clear() => mMarks.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        Running.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Running.Remove(this);
        Clear();
    }

    private protected override void Draw(DrawList list)
    {
        Spine.Clear();
        for (int at = mMarks.Count - 1; at >= 0 && Lifetime > 0; at--)
        {
            Vector2 point = mMarks[at].Point;
            float age = (float)(Clock.Time - mMarks[at].Time) / Lifetime;
            if (age > 1 && Spine.Count > 0)
            {
                // The tail ends between two marks, so it shortens smoothly.
                (Vector2 newer, float newerAge) = Spine[Spine.Count - 1];
                Spine.Add((Vector2.Lerp(newer, point, Maths.Progress(newerAge, age, 1)), 1));
                break;
            }
            Spine.Add((point, age));
        }
        AddRibbon(list);
    }

    private void Step()
    {
        while (mMarks.Count > 1 && Clock.Time - mMarks[1].Time >= Lifetime)
            mMarks.RemoveAt(0);

        Vector2 here = Transform.Position.AsVector2();
        if (mMarks.Count == 0 || Vector2.Distance(mMarks[^1].Point, here) >= ShortestStep)
            mMarks.Add((here, Clock.Time));
        else if (mMarks.Count == 1)
            mMarks[0] = (mMarks[0].Point, Clock.Time);
    }
}
