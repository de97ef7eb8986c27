/*
 * Keeps the points of a LineRenderer and the texture of its material in step with two ends that
 * may move at any time. OnCreate finds the renderer and has the base class prepare the sheet
 * material. Each update rebuilds the points if the ends or the segment count changed or the beam
 * still grows, then steps or scrolls the texture. Disabling zeroes the two positions, so a user
 * who sets positions rather than hinges must set them again afterwards.
 */
namespace Grelvo.Scene;

/// <summary>A beam between two points, which may grow from its start and play or scroll its texture.</summary>
public sealed class Glim_LineBBParticle : SheetStepper
{
    private LineRenderer? mLineRenderer;
    private Vector2 mRollOffset;
    private Vector2 mRollSign = Vector2.One;
    private (Vector3 Start, Vector3 End, int Segments) mLastBuilt = (Vector3.Zero, Vector3.Zero, 2);

    /// <summary>The seconds for which the beam has grown; null while it is at full length.</summary>
    private float? mExtend;

    public enum LoopType : byte
    {
        Once,
        PingPong,
        Loop,
    }

    public enum UVAnimation : byte
    {
        None,
        Roll,
        SeqAnim,
    }

    [Authored] public UVAnimation mUVAnimType { get; set; }
    [Authored] public LoopType mLoopType { get; set; }

    /// <summary>Whole textures a second.</summary>
    [Authored] public Vector2 rollSpeed { get; set; }

    /// <summary>Whether the beam runs between the hinges instead of the two positions.</summary>
    [Authored] public bool mIsUseHange { get; set; }

    [Authored] public Transform? mStartHinge { get; set; }
    [Authored] public Transform? mEndHinge { get; set; }
    [Authored] public int mSegment { get; set; } = 2;

    /// <summary>The seconds in which the beam grows each time it is enabled; 0 to show it whole at once.</summary>
    [Authored] public float mExtendTime { get; set; }

    [Authored] public Vector3 mStartPos { get; set; }
    [Authored] public Vector3 mEndPos { get; set; }

    private (Vector3 Start, Vector3 End) Ends =>
        !mIsUseHange ? (mStartPos, mEndPos)
        : mStartHinge.IsAlive() && mEndHinge.IsAlive() ? (mStartHinge.Position, mEndHinge.Position)
        : (Vector3.Zero, Vector3.Zero);

    /// <summary>Forgets the end points and shows nothing.</summary>
    public void Clear()
    {
        Roll0();
        // If mLastBuilt kept the old ends, a beam given the same ends again would count as built,
        // and its emptied points would stay empty.
        mStartPos = mEndPos = mLastBuilt.Start = mLastBuilt.End = Vector3.Zero;
        mLineRenderer?.Points.Clear();
    }

    /// <summary>Takes the scrolling back to its start.</summary>
    public void Roll0() => (mRollOffset, mRollSign) = (Vector2.Zero, Vector2.One);

    protected override void OnCreate()
    {
        InitLineRenderer();
        SetupSeqFrame(mLineRenderer, "LineBBParticle");
        // The setup runs whatever mUVAnimType is, so even a beam without animation needs a
        // material with the sheet's keys. With no renderer, MakeUpdateLine returns at once.
        if (SheetMaterial == null)
            mLineRenderer = null;
    }

    protected override void OnEnable()
    {
        if (mExtendTime > 0)
            mExtend = 0;
        if (mUVAnimType == UVAnimation.SeqAnim)
            UpdateFrameIndex();
    }

    protected override void OnDisable() => Clear();

    protected override void OnUpdate()
    {
        MakeUpdateLine();
        if (mUVAnimType == UVAnimation.SeqAnim)
            UpdateFrameIndex();
        else if (mUVAnimType == UVAnimation.Roll)
            UpdateScroll();
    }

    protected override int ChooseNextFrame() => mLoopType switch
    {
        LoopType.PingPong => Bounce(),
        LoopType.Loop => NextFrameLooping,
        _ => NextFrameOnce,
    };

    private void InitLineRenderer()
    {
        mLineRenderer = Scenelet.Get<LineRenderer>();
        mLineRenderer?.WorldSpace = true;
    }

    private void MakeUpdateLine()
    {
        (Vector3 start, Vector3 end) = Ends;
        if (mLineRenderer == null || (mExtend == null && mLastBuilt == (start, end, mSegment)))
            return;

        Transform.Position = (start + end) / 2;
        if (mExtend is { } elapsed)
        {
            end = Vector3.Lerp(start, end, elapsed / mExtendTime);
            // With an mExtendTime of 1 and frames of 0.25 s, the beam is drawn to 0, 0.25, 0.5 and
            // 0.75 of its length, and then this turns null. mLastBuilt holds the end at 0.75,
            // which differs from the full one, so the next update draws the whole beam.
            mExtend = elapsed + Clock.Delta < mExtendTime ? elapsed + Clock.Delta : null;
        }

        // Zero segments would divide by zero below. Two segments give three points, at 0, 0.5 and
        // 1.
        int segments = Math.Max(mSegment, 1);
        mLineRenderer.Points.Clear();
        for (int i = 0; i <= segments; i++)
            mLineRenderer.Points.Add(Vector3.Lerp(start, end, (float)i / segments));
        // Holds mSegment as it was set, not the raised count, because the check above compares it
        // with mSegment.
        mLastBuilt = (start, end, mSegment);
    }

    private void UpdateScroll()
    {
        if (TexturedMaterial is not { } material)
            return;

        mRollOffset += rollSpeed * mRollSign * Clock.Delta;
        (mRollOffset.X, mRollSign.X) = Confine(mRollOffset.X, mRollSign.X);
        (mRollOffset.Y, mRollSign.Y) = Confine(mRollOffset.Y, mRollSign.Y);
        material.TextureOffset = mRollOffset;
    }

    /// <summary>
    /// In PingPong an offset of 1.05 becomes 1 and the sign turns. Exactly 1 counts as inside, so
    /// the sign does not turn back while the offset rests there.
    /// </summary>
    private (float Offset, float Sign) Confine(float offset, float sign) => mLoopType switch
    {
        LoopType.Loop => (offset >= 1 ? 0 : offset, 1),
        LoopType.Once => (Math.Min(offset, 1), 1),
        _ => offset is < 0 or > 1 ? (Maths.Clamp01(offset), -sign) : (offset, sign),
    };
}
