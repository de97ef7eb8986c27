namespace Grelvo.Platform.Ui;

/// <summary>
/// A rectangle of the UI, drawn by the nearest <see cref="Ui.Panel"/> above it. By itself it shows nothing and only
/// takes up room; subclasses supply texture and geometry.
/// </summary>
public class Widget : Behaviour, ITinted
{
    /// <summary>At or below this alpha a widget is neither drawn nor hit.</summary>
    internal const float InvisibleAlpha = 0.001f;

    private readonly QuadMesh mMesh = new();
    private bool mIsMeshStale = true;
    private int mWidth;
    private int mHeight;
    private float mAspect;
    private Color mColor = Color.White;
    private Vector3 mColliderSize;

    /// <summary>In UI units. Left at 0, it is taken from what the widget shows.</summary>
    [Authored]
    public int Width
    {
        get => mWidth;
        set => Resize(value, IsLocked(AspectLock.BasedOnWidth) ? Maths.Round(value / mAspect) : mHeight);
    }

    /// <inheritdoc cref="Width"/>
    [Authored]
    public int Height
    {
        get => mHeight;
        set => Resize(IsLocked(AspectLock.BasedOnHeight) ? Maths.Round(value * mAspect) : mWidth, value);
    }

    /// <summary>Holds the present proportions: setting the leading side then sets the other too.</summary>
    [Authored]
    public AspectLock AspectLock
    {
        get;
        set
        {
            field = value;
            NoteAspect();
        }
    }

    [Authored] public Pivot Pivot { get; set => Change(ref field, value); } = Pivot.Center;

    [Authored]
    public Color Color
    {
        get => mColor;
        set
        {
            // Alpha is applied while drawing, so a fade rebuilds nothing.
            if (mColor with { A = value.A } != value)
                MarkChanged();
            mColor = value;
        }
    }

    /// <summary>Within the panel; the higher is in front.</summary>
    [Authored] public int Depth { get; set; }

    /// <summary>Its shader decides how the widget is drawn, ahead of <see cref="Shader"/>.</summary>
    [Authored] public Material? Material { get; set => Change(ref field, value); }

    /// <summary>
    /// Whether a box collider on the object follows the widget, unless it was given a size of its own.
    /// </summary>
    [Authored] public bool ResizesCollider { get; set; } = true;

    /// <summary>Setting it drops the material, whose shader would win.</summary>
    public Shader Shader
    {
        // Looked up by name when first drawn, so that a package can bring the UI's usual shader.
        get => Material.OrNull()?.Shader ?? (field ??= Shader.Resolve(Shader.DefaultName));
        set
        {
            if (value != Shader)
                (field, Material) = (value, null);
        }
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => mColor.A;
        set => mColor = mColor with { A = value };
    }

    public Vector2 PivotOffset => Pivot.Offset();

    /// <summary>The widget's rectangle in its own space.</summary>
    public Rect Area => AreaOf(MeasuredSize);

    public Panel? Panel => Scenelet.GetInParents<Panel>();

    /// <summary>Null while the widget is not drawn.</summary>
    public DrawCall? DrawCall { get; internal set; }

    internal ShaderMode ShaderMode => Shader.Mode;

    /// <summary>The texture by which the widget joins a draw call.</summary>
    protected internal virtual Texture? ShownTexture => null;

    /// <summary>The size at which the content is neither stretched nor shrunk; zero when there is none.</summary>
    protected virtual Vector2 NaturalSize => Vector2.Zero;

    /// <summary>The size of <see cref="Area"/>.</summary>
    protected virtual Vector2 MeasuredSize
    {
        get
        {
            if (mWidth == 0 || mHeight == 0)
                TakeMissingSides();
            return new Vector2(mWidth, mHeight);
        }
    }

    /// <summary>
    /// The bounds, in the space of <paramref name="frame"/>, of the enabled widgets on and under
    /// <paramref name="content"/>. A clipping panel further down counts as its clip region.
    /// </summary>
    /// <param name="content">Where the widgets are.</param>
    /// <param name="frame">Null for world space.</param>
    public static Rect MeasureBounds(Transform content, Transform? frame)
    {
        Rect? bounds = null;
        Encompass(ref bounds, content, frame);
        return bounds ?? default;
    }

    /// <summary>Sets both sides, whatever the aspect lock.</summary>
    public void Resize(int width, int height)
    {
        Change(ref mWidth, Math.Max(width, 0));
        Change(ref mHeight, Math.Max(height, 0));
    }

    /// <summary>Puts the widget on whole units, unscaled, at the natural size of its content.</summary>
    public virtual void MakePixelPerfect()
    {
        Transform.LocalPosition = Vector3.Round(Transform.LocalPosition);
        Transform.LocalScale = Vector3.CopySign(Vector3.One, Transform.LocalScale);
    }

    /// <summary>Has the geometry rebuilt before it is next drawn. The widget's own properties do this.</summary>
    public virtual void MarkChanged() => mIsMeshStale = true;

    /// <summary>The once-a-frame step of a widget under a panel. False when there is nothing to draw.</summary>
    internal bool Refresh(float panelAlpha)
    {
        try
        {
            FitCollider();
            return panelAlpha * Alpha > InvisibleAlpha && RefreshContent();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
            return false;
        }
    }

    internal QuadMesh PrepareMesh(out Matrix3x2 toWorld)
    {
        toWorld = Transform.FlatWorldMatrix;
        AdaptToScreen(ref toWorld);
        if (mIsMeshStale)
        {
            mMesh.Clear();
            Fill(mMesh, mColor with { A = 1 });
            mIsMeshStale = false;
        }

        return mMesh;
    }

    /// <summary>Catches up with changes that no property announces. False when there is nothing to draw.</summary>
    protected virtual bool RefreshContent() => false;

    /// <summary>Builds the geometry, in the widget's own space.</summary>
    protected virtual void Fill(QuadMesh mesh, Color tint) { }

    /// <summary>Lets a widget suit its geometry and placement to the pixels that it is about to cover.</summary>
    protected virtual void AdaptToScreen(ref Matrix3x2 toWorld) { }

    protected override void OnEnable() => Transform.MarkWayToWidget();

    protected override void OnDisable()
    {
        // A hidden widget keeps no texture alive.
        mMesh.Clear();
        mIsMeshStale = true;
    }

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkChanged();
    }

    protected Rect AreaOf(Vector2 size) => Rect.Between(-PivotOffset * size, (Vector2.One - PivotOffset) * size);

    protected void TakeNaturalSize()
    {
        Vector2 size = NaturalSize;
        if (size == Vector2.Zero)
            return;
        Resize(Maths.Round(size.X), Maths.Round(size.Y));
        NoteAspect();
    }

    private static void Encompass(ref Rect? bounds, Transform node, Transform? frame)
    {
        foreach (Component component in node.Scenelet.Components)
        {
            if (component is Widget { Enabled: true } widget)
                Encompass(ref bounds, widget.Area, node, frame);
        }

        foreach (Transform child in node.Children)
        {
            if (!child.Scenelet.Active)
                continue;
            if (child.Scenelet.Get<Panel>() is { Clips: true } panel)
                Encompass(ref bounds, panel.ClipRegion, child, frame);
            else
                Encompass(ref bounds, child, frame);
        }
    }

    private static void Encompass(ref Rect? bounds, Rect area, Transform owner, Transform? frame)
    {
        Matrix3x2 toFrame = owner.FlatMatrixTo(frame);
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)
            [area.Min, area.Max, new(area.Min.X, area.Max.Y), new(area.Max.X, area.Min.Y)])
        {
            Rect point = Rect.Around(Vector2.Transform(corner, toFrame), Vector2.Zero);
            bounds = bounds?.Union(point) ?? point;
        }
    }

    private bool IsLocked(AspectLock side) => AspectLock == side && mAspect > 0;

    private void NoteAspect() => mAspect = mHeight > 0 ? (float)mWidth / mHeight : 0;

    private void TakeMissingSides()
    {
        Vector2 natural = NaturalSize;
        if (natural is not { X: > 0, Y: > 0 })
            return;
        Vector2 size = natural * (mWidth > 0 ? mWidth / natural.X : mHeight > 0 ? mHeight / natural.Y : 1);
        Resize(Maths.Round(size.X), Maths.Round(size.Y));
        NoteAspect();
    }

    private void FitCollider()
    {
        if (!ResizesCollider || Scenelet.Get<BoxCollider>() is not { } collider || collider.Size != mColliderSize)
            return;
        Rect area = Area;
        collider.Center = new Vector3(area.Center, 0);
        collider.Size = mColliderSize = new Vector3(area.Size, 0);
    }
}
