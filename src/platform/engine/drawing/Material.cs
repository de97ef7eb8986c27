namespace Grelvo.Platform.Engine;

/// <summary>The set of properties with which a renderer or a widget is drawn.</summary>
public sealed class Material : Asset
{
    public const int DefaultRenderQueue = 3000;

    public const string MainTextureKey = "_MainTex";

    /// <summary>How much of a sprite shows, from 0 to 1, starting at <see cref="FillFrom"/>.</summary>
    public const string FillKey = "_Fill";

    /// <summary>The frames across a sheet.</summary>
    public const string ColumnsKey = "_SizeX";

    /// <summary>The frames down a sheet.</summary>
    public const string RowsKey = "_SizeY";

    /// <summary>The sheet's frame that shows, in reading order.</summary>
    public const string FrameKey = "_Index";

    // A named shader is looked up when first drawn, as the package that brings it may not be open before.
    private Shader? mShader;
    private string? mShaderName;

    public Shader Shader
    {
        get => mShader ??= mShaderName is null ? Shader.Normal : Shader.Resolve(mShaderName);
        set => (mShader, mShaderName) = (value, null);
    }

    /// <summary>The name of the shader, such as "Hidden/Unlit/Text 1".</summary>
    [Authored]
    public string ShaderName
    {
        get => mShaderName ?? Shader.Name;
        set => (mShader, mShaderName) = (null, value);
    }

    [Authored]
    public ShaderMode Mode
    {
        get => Shader.Mode;
        set => Shader = Shader.For(value);
    }

    /// <summary>Drawn by whatever has no sprite of its own.</summary>
    [Authored]
    public Texture? MainTexture { get; set; }

    /// <summary>Scrolls the main texture; it should repeat.</summary>
    [Authored]
    public Vector2 TextureOffset { get; set; }

    /// <summary>Orders things of one sorting layer and order; the higher is in front.</summary>
    [Authored]
    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The outline of labels drawn with this material; transparent for none.</summary>
    [Authored]
    public Color OutlineColor { get; set; }

    [Authored]
    public Side FillFrom { get; set; } = Side.Left;

    /// <summary>The named numbers, such as <see cref="FillKey"/>.</summary>
    [Authored]
    public Dictionary<string, float> Values { get; set; } = [];

    public bool Has(string key) => key == MainTextureKey ? Shader.HasMainTexture : Values.ContainsKey(key);

    public float GetValue(string key, float fallback = 0) => Values.GetValueOrDefault(key, fallback);

    public void SetValue(string key, float value) => Values[key] = value;

    /// <summary>Only <see cref="MainTextureKey"/> is ever drawn, so other keys are ignored.</summary>
    public void SetTexture(string key, Texture? texture)
    {
        if (key == MainTextureKey)
            MainTexture = texture;
    }

    public Material Copy() => new()
    {
        Name = Name,
        mShader = mShader,
        mShaderName = mShaderName,
        MainTexture = MainTexture,
        TextureOffset = TextureOffset,
        RenderQueue = RenderQueue,
        OutlineColor = OutlineColor,
        FillFrom = FillFrom,
        Values = new Dictionary<string, float>(Values),
    };

    /// <summary>The part of a picture's coordinates that the sheet frame and the offset select.</summary>
    internal Rect Select(Rect uv)
    {
        int columns = Math.Max(1, (int)GetValue(ColumnsKey));
        int rows = Math.Max(1, (int)GetValue(RowsKey));
        int frame = Math.Clamp((int)GetValue(FrameKey), 0, columns * rows - 1);
        float width = uv.Width / columns;
        float height = uv.Height / rows;
        return new Rect(uv.X + frame % columns * width + TextureOffset.X,
            uv.Y + (rows - 1 - frame / columns) * height + TextureOffset.Y, width, height);
    }
}
