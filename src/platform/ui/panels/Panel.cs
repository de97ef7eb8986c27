namespace Grelvo.Platform.Ui;

/// <summary>
/// Draws the widgets under it, down to the next panel. Within a sorting layer and order, panels go by depth and so do
/// the widgets of a panel; among equals, what comes later in the tree is in front. Panels look at the tree anew every
/// frame, so nothing has to be told when a widget moves to another parent.
/// </summary>
public class Panel : Behaviour, IDrawSource, IFaded
{
    private static readonly List<Panel> sEnabled = [];
    private static readonly List<Panel> sShown = [];

    private readonly List<Widget> mWidgets = [];
    private readonly List<DrawCall> mDrawCalls = [];
    private int? mSortingLayerId;

    [Authored] public int Depth { get; set; }

    /// <summary>Multiplies the alpha of everything under the panel, nested panels included.</summary>
    [Authored]
    public float Alpha
    {
        get;
        set => field = Maths.Clamp01(value);
    } = 1;

    /// <summary>Null to share the sorting layer of the panel above.</summary>
    [Authored]
    public string? SortingLayer
    {
        get => mSortingLayerId is { } id ? SortingLayers.NameOf(id) : null;
        set => mSortingLayerId = value is null ? null : SortingLayers.IdOf(value);
    }

    /// <summary>Null to share the order of the panel above, as long as the layer is shared too.</summary>
    [Authored] public int? SortingOrder { get; set; }

    [Authored] public Clipping Clipping { get; set; }

    /// <summary>In the panel's own space. While it has no area, the clip region is as large as the screen.</summary>
    [Authored] public Rect BaseClipRegion { get; set; }

    /// <summary>The widths over which a soft clip fades, at the sides and at the top and bottom.</summary>
    [Authored] public Vector2 Softness { get; set; } = new(4);

    /// <summary>Whether <see cref="ConstrainOffset"/> keeps content out of the soft edges.</summary>
    [Authored] public bool PadsSoftEdges { get; set; } = true;

    /// <summary>The sorting layer in effect.</summary>
    public int SortingLayerId
    {
        get => mSortingLayerId ?? Parent?.SortingLayerId ?? SortingLayers.Default;
        set => mSortingLayerId = value;
    }

    public int FinalSortingOrder => SortingOrder ?? (mSortingLayerId is null ? Parent?.FinalSortingOrder : null) ?? 0;

    public float FinalAlpha => Enabled ? Alpha * (Parent?.FinalAlpha ?? 1) : 0;

    /// <summary>
    /// Whether the colliders under it, nested panels included, can be hit. Presses go to what lies beneath meanwhile.
    /// </summary>
    public bool TakesTouches { get; set; } = true;

    public bool FinalTakesTouches => TakesTouches && (Parent?.FinalTakesTouches ?? true);

    public bool Clips => Clipping != Clipping.None;

    /// <summary>The clip region in effect.</summary>
    public Rect ClipRegion => BaseClipRegion is { Width: > 0, Height: > 0 }
        ? BaseClipRegion
        : Rect.Around(Vector2.Zero, Viewport.Size * Viewport.DesignHeight / Viewport.Height);

    /// <summary>The softness in effect: none unless the panel clips softly.</summary>
    public Vector2 SoftEdges => Clipping == Clipping.Soft ? Softness : Vector2.Zero;

    /// <summary>The next panel up the tree.</summary>
    public Panel? Parent => Transform.Parent?.Scenelet.GetInParents<Panel>();

    /// <summary>Builds the draw calls from the scene as it is now. Every frame does this before it is drawn.</summary>
    public static void RefreshAll()
    {
        GlyphCache.Trim();
        DrawCall.DeactivateAll();
        foreach (Panel panel in sEnabled)
            panel.ForgetWidgets();

        // By index, because a widget that loads its picture may bring further panels to life.
        for (int i = 0; i < sEnabled.Count; i++)
        {
            if (sEnabled[i].Parent is null && sEnabled[i].Scenelet.Get<Panel>() == sEnabled[i])
                sEnabled[i].Gather(1);
        }

        SortStably(sShown, static panel => panel.Depth);
        foreach (Panel panel in sShown)
            panel.FillDrawCalls();
        sShown.Clear();
    }

    /// <summary>
    /// The shift that brings content with these bounds, in the panel's space, inside the clip region; or, for content
    /// larger than the region, that leaves no gap at an edge.
    /// </summary>
    public Vector2 ConstrainOffset(Rect content)
    {
        Vector2 padding = PadsSoftEdges ? SoftEdges : Vector2.Zero;
        Rect area = Rect.Between(ClipRegion.Min + padding, ClipRegion.Max - padding);
        Vector2 excess = Vector2.Max(content.Size - area.Size, Vector2.Zero);
        return Vector2.Max(area.Min - excess - content.Min, Vector2.Zero)
            - Vector2.Max(content.Max - area.Max - excess, Vector2.Zero);
    }

    /// <summary>Whether a world point escapes the clipping of this panel and of those above.</summary>
    public bool Shows(Vector2 worldPoint) =>
        (!Clips || ClipRegion.Contains(Transform.ToLocal(new Vector3(worldPoint, 0)).AsVector2()))
        && (Parent?.Shows(worldPoint) ?? true);

    void IDrawSource.Draw(DrawList list)
    {
        var painter = new WidgetPainter(list, this);
        foreach (Widget widget in mWidgets)
        {
            if (widget is { IsActiveAndEnabled: true, DrawCall: { } call })
                painter.Paint(widget, call);
        }
    }

    protected override void OnEnable()
    {
        sEnabled.Add(this);
        Graphics.Add(this);
    }

    protected override void OnDisable()
    {
        sEnabled.Remove(this);
        Graphics.Remove(this);
        ForgetWidgets();
        KeepDrawCalls(0);
    }

    /// <summary>
    /// An insertion sort: it keeps ties in order, allocates nothing, and the lists are nearly sorted.
    /// </summary>
    private static void SortStably<T>(List<T> items, Func<T, int> depthOf)
    {
        for (int i = 1; i < items.Count; i++)
        {
            T item = items[i];
            int depth = depthOf(item);
            int place = i;
            for (; place > 0 && depthOf(items[place - 1]) > depth; place--)
                items[place] = items[place - 1];
            items[place] = item;
        }
    }

    private void ForgetWidgets()
    {
        foreach (Widget widget in mWidgets)
            widget.DrawCall = null;
        mWidgets.Clear();
    }

    private void Gather(float alphaAbove)
    {
        sShown.Add(this);
        Gather(Transform, Enabled ? alphaAbove * Alpha : 0);
    }

    private void Gather(Transform node, float alpha)
    {
        foreach (Component component in node.Scenelet.Components)
        {
            if (component is Widget { IsActiveAndEnabled: true } widget && widget.Refresh(alpha))
                mWidgets.Add(widget);
        }

        foreach (Transform child in node.Children)
        {
            if (!child.LeadsToWidget || !child.Scenelet.Active)
                continue;
            if (child.Scenelet.Get<Panel>() is { } nested)
                nested.Gather(alpha);
            else
                Gather(child, alpha);
        }
    }

    private void FillDrawCalls()
    {
        SortStably(mWidgets, static widget => widget.Depth);
        int count = 0;
        DrawCall? call = null;
        foreach (Widget widget in mWidgets)
        {
            (Texture? texture, ShaderMode mode) = (widget.ShownTexture, widget.ShaderMode);
            if (call is null || call.Texture != texture || call.Mode != mode)
            {
                if (count == mDrawCalls.Count)
                    mDrawCalls.Add(new DrawCall());
                call = mDrawCalls[count++];
                call.Activate(texture, mode);
            }

            call.WidgetCount++;
            widget.DrawCall = call;
        }

        KeepDrawCalls(count);
    }

    private void KeepDrawCalls(int count)
    {
        if (count == mDrawCalls.Count)
            return;
        mDrawCalls.RemoveRange(count, mDrawCalls.Count - count);
        DrawCall.UpdateIndex();
    }
}
