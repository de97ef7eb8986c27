namespace Grelvo.Platform.Ui;

/// <summary>
/// Picks the resolution of a label's glyphs. At rest they match the screen pixel for pixel; while the label's scale
/// is being animated they stay as they are, or every frame would fill the glyph pages with yet another size.
/// </summary>
internal struct TextSharpness
{
    private const int FramesToRest = 3;
    private const float SameScale = 0.001f;

    /// <summary>Text shrunk further than this is waiting to pop up, not to be read.</summary>
    private const float SmallestScale = 0.25f;

    /// <summary>Keeps corners from falling a hair short of their pixel, which a renderer may then truncate.</summary>
    private static readonly Vector2 sNudge = new(0.01f, -0.01f);

    private float mLastDensity;
    private int mRestFrame;

    /// <summary>Glyph pixels to one unit of the label.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>
    /// Moves a label that is drawn pixel for pixel onto the pixel grid. True when the resolution changed.
    /// </summary>
    public bool Adapt(ref Matrix3x2 toWorld)
    {
        float unscaled = (float)Viewport.Height / Viewport.DesignHeight;
        float density = new Vector2(toWorld.M21, toWorld.M22).Length() * Viewport.PixelsPerWorldUnit;
        if (!IsSame(density, mLastDensity))
            mRestFrame = Clock.Frame + FramesToRest;
        mLastDensity = density;

        bool isResting = Clock.Frame >= mRestFrame && density >= unscaled * SmallestScale;
        float wanted = isResting ? density : IsSame(density, unscaled) ? unscaled : MathF.Max(PixelsPerUnit, unscaled);
        bool hasChanged = !IsSame(wanted, PixelsPerUnit);
        if (hasChanged)
            PixelsPerUnit = wanted;

        if (toWorld.M12 == 0 && IsSame(density, PixelsPerUnit))
            toWorld.Translation = Viewport.ToWorld(Vector2.Round(Viewport.ToPixel(toWorld.Translation)) + sNudge);
        return hasChanged;
    }

    private static bool IsSame(float a, float b) => MathF.Abs(a - b) <= a * SameScale;
}
