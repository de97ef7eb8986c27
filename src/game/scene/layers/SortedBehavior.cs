using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>Draws renderers just behind or in front of a widget, by keeping their render queue next to its.</summary>
public sealed class SortedBehavior : Behaviour
{
    // The values of particleLayer.
    private const int Leaves = -1;
    private const int Subtree = 1;
    private const int FirstChildSubtree = 2;

    private readonly List<Material> mRenderMaterials = [];
    private int m_rq = -1;

    /// <summary>The widget to follow; the nearest picture above this object when not set.</summary>
    [Authored]
    public Widget? widgetInFrontOrder { get; set; }

    /// <summary>Added to the widget's render queue.</summary>
    [Authored]
    public int adjust { get; set; } = -1;

    [Authored]
    public bool adjustWhenLateUpdate { get; set; }

    /// <summary>When not 0, the render queue to use whatever the widget's is.</summary>
    [Authored]
    public int fixedRQ { get; set; }

    /// <summary>Which children are driven: -1 the leaves, 1 the whole subtree, 2 the first child's subtree.</summary>
    [Authored]
    public int particleLayer { get; set; } = Subtree;

    [Authored]
    public bool includedChildren { get; set; }

    [Authored]
    public bool includeInactive { get; set; } = true;

    /// <summary>Makes every such component in a subtree follow one widget.</summary>
    public static void SetWidget(Scenelet root, Widget? widget)
    {
        root.Get<SortedBehavior>()?.widgetInFrontOrder = widget;
        foreach (Transform child in root.Transform.Children)
            SetWidget(child.Scenelet, widget);
    }

    protected override void OnFirstFrame()
    {
        BindParent();
        BuildMaterails();
    }

    protected override void OnUpdate()
    {
        if (!adjustWhenLateUpdate)
            adjustRenderQ();
    }

    protected override void OnLateUpdate()
    {
        if (adjustWhenLateUpdate)
            adjustRenderQ();
    }

    private static void AddRenderToList(List<Renderer> list, Scenelet scenelet)
    {
        if (scenelet.Transform.Children.IsEmpty)
            scenelet.GetAll(list);
        foreach (Transform child in scenelet.Transform.Children)
            AddRenderToList(list, child.Scenelet);
    }

    private void BindParent() =>
        widgetInFrontOrder ??= Scenelet.GetInParents<SpriteWidget>()
            ?? Scenelet.GetInParents<TextureWidget>()
            ?? (Widget?)Scenelet.GetInParents<ZorpLazyTexture>();

    private void BuildMaterails()
    {
        // The children get materials of their own first, as this object's renderer may be among them.
        if (includedChildren)
            mRenderMaterials.AddRange(FindChildRenderers().Select(renderer => renderer.Material));
        if (Scenelet.Get<Renderer>() is { } own)
            mRenderMaterials.Add(own.SharedMaterial ?? own.Material);
    }

    private List<Renderer> FindChildRenderers()
    {
        List<Renderer> renderers = [];
        if (particleLayer == Leaves)
            AddRenderToList(renderers, Scenelet);
        else if (particleLayer == Subtree)
            Scenelet.GetAllInChildren(renderers, includeInactive);
        else if (particleLayer == FirstChildSubtree && Transform.Children is [Transform first, ..])
            first.Scenelet.GetAllInChildren(renderers, includeInactive);
        return renderers;
    }

    private void adjustRenderQ()
    {
        int? target = fixedRQ != 0 ? fixedRQ : widgetInFrontOrder.OrNull()?.DrawCall?.RenderQueue + adjust;
        if (target is not { } queue || queue == m_rq)
            return;

        m_rq = queue;
        foreach (Material material in mRenderMaterials)
            material.RenderQueue = queue;
    }
}
