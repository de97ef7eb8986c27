namespace Grelvo.Platform.Engine;

/// <summary>A component that draws something while it is enabled.</summary>
public abstract class Renderer : Behaviour, IDrawSource, ITinted
{
    private bool mOwnsMaterial;

    /// <summary>An id from <see cref="SortingLayers"/>.</summary>
    public int SortingLayerId { get; set; }

    [Authored]
    public string SortingLayer
    {
        get => SortingLayers.NameOf(SortingLayerId);
        set => SortingLayerId = SortingLayers.IdOf(value);
    }

    /// <summary>Within the sorting layer; the higher is in front.</summary>
    [Authored]
    public int SortingOrder { get; set; }

    /// <summary>Multiplies everything that is drawn.</summary>
    [Authored]
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>
    /// The world height above which nothing of it shows, as at the edge of a frame that it slides into. Positive
    /// infinity, the default, shows it whole.
    /// </summary>
    public float ClipTop { get; set; } = float.PositiveInfinity;

    /// <summary>Adds light, whatever the material says.</summary>
    [Authored]
    public bool Additive { get; set; }

    /// <summary>The material in use, which other renderers may use too. Most renderers need none.</summary>
    [Authored]
    public Material? SharedMaterial
    {
        get;
        set
        {
            field = value;
            mOwnsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, made from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!mOwnsMaterial)
            {
                SharedMaterial = SharedMaterial?.Copy() ?? new Material();
                mOwnsMaterial = true;
            }
            return SharedMaterial!;
        }
    }

    /// <summary>The length of one local unit in the world.</summary>
    private protected float WorldUnit => new Vector2(Transform.WorldMatrix.M11, Transform.WorldMatrix.M12).Length();

    void IDrawSource.Draw(DrawList list)
    {
        if (Color.A > 0)
            Draw(list);
    }

    protected override void OnEnable() => Graphics.Add(this);

    protected override void OnDisable() => Graphics.Remove(this);

    private protected abstract void Draw(DrawList list);

    /// <summary>
    /// Starts a piece that shows a sprite, or else the material's texture, or else plain colour, as a shader without a
    /// texture always does.
    /// </summary>
    private protected bool Begin(DrawList list, Sprite? sprite)
    {
        Material? material = SharedMaterial;
        var order = new DrawOrder(SortingLayerId, SortingOrder, material?.RenderQueue ?? Material.DefaultRenderQueue,
            Transform.Position, InstanceId);
        Texture? texture = material is { Shader.HasMainTexture: false }
            ? null
            : sprite?.Texture ?? material?.MainTexture;
        return list.Begin(order, Scenelet.Layer, texture,
            Additive ? ShaderMode.Additive : material?.Mode ?? ShaderMode.Normal, ClipTop);
    }

    /// <summary>The part of that piece's texture to show.</summary>
    private protected Rect UvOf(Sprite? sprite)
    {
        Rect whole = sprite?.Uv ?? new Rect(0, 0, 1, 1);
        return SharedMaterial?.Select(whole) ?? whole;
    }
}
