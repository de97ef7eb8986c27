namespace Grelvo.Platform.Ui;

/// <summary>
/// Sprites by name. An atlas with a <see cref="fileUri"/> takes its pixels from the material at that path, loaded on
/// first use; a lazy one lets go of them again when nothing draws with them.
/// </summary>
public sealed class Atlas : Asset
{
    private Dictionary<string, Sprite>? mByName;
    private Material? mMaterial;
    private WeakReference<Material>? mWeakMaterial;
    private bool mLazyFail;

    /// <summary>Loads the material at a path, or gives null.</summary>
    public static Func<string, Material?>? MaterialLoader { get; set; }

    /// <summary>Hears of every lazy atlas that has just loaded its material.</summary>
    public static Action<Atlas>? LazyLoaded { get; set; }

    /// <summary>Hears of every lazy atlas that is about to destroy its material.</summary>
    public static Action<Atlas>? Unloading { get; set; }

    [Authored]
    public List<Sprite> Sprites
    {
        get;
        set => (field, mByName) = (value, null);
    } = [];

    /// <summary>An atlas that stands in for this one.</summary>
    [Authored] public Atlas? Replacement { get; set; }

    [Authored] public bool IsLazyAtlas { get; set; }

    /// <summary>The asset path of the material.</summary>
    [Authored]
    public string? fileUri
    {
        get;
        set
        {
            if (field != value)
                (field, mWeakMaterial, mLazyFail) = (value, null, false);
        }
    }

    /// <summary>The frames to wait before a queued release of this atlas.</summary>
    [Authored] public int mUnloadFrame { get; set; } = 50;

    /// <summary>Loaded on demand; null when there is none or it cannot be loaded.</summary>
    public Material? Material
    {
        get
        {
            if (Replacement.IsAlive())
                return Replacement.Material;
            if (mMaterial.IsAlive())
                return mMaterial;
            return IsLazyAtlas ? WeakMaterial ?? LoadLazily() : mMaterial = LoadMaterial();
        }
    }

    internal bool LoadsMaterial => Replacement.OrNull()?.LoadsMaterial ?? !string.IsNullOrEmpty(fileUri);

    private Material? WeakMaterial =>
        mWeakMaterial is not null && mWeakMaterial.TryGetTarget(out Material? material) ? material.OrNull() : null;

    /// <summary>The sprite of that name, which is given without the name of its sheet.</summary>
    public Sprite? Find(string name)
    {
        if (Replacement.IsAlive())
            return Replacement.Find(name);
        if (!(mByName ??= IndexSprites()).TryGetValue(name, out Sprite? sprite) && name != "")
            MissingContent.Report("sprite", name);
        return sprite;
    }

    /// <summary>The texture of a lazy atlas while it is loaded. Loads nothing.</summary>
    public Texture? GetTexture() => IsLazyAtlas ? WeakMaterial?.MainTexture : null;

    /// <summary>Unloads a lazy atlas unless it is being drawn. True when it did.</summary>
    public bool Unload() => IsLazyAtlas && !DrawCall.CheckActiveTexture(GetTexture()) && UnloadData();

    /// <summary>Destroys the loaded material and its texture. False when there is none.</summary>
    public bool UnloadData()
    {
        if (WeakMaterial is not { } material)
            return false;

        Unloading?.Invoke(this);
        mWeakMaterial = null;
        Texture? texture = material.MainTexture;
        material.MainTexture = null;
        material.DestroyNow();
        texture?.DestroyNow();
        return true;
    }

    private Dictionary<string, Sprite> IndexSprites()
    {
        var byName = new Dictionary<string, Sprite>(Sprites.Count);
        foreach (Sprite sprite in Sprites)
            byName[sprite.Name[(sprite.Name.LastIndexOf('/') + 1)..]] = sprite;
        return byName;
    }

    private Material? LoadLazily()
    {
        if (LoadMaterial() is not { } material)
            return null;
        mWeakMaterial = new WeakReference<Material>(material);
        LazyLoaded?.Invoke(this);
        return material;
    }

    private Material? LoadMaterial()
    {
        if (string.IsNullOrEmpty(fileUri) || mLazyFail)
            return null;
        Material? material = MaterialLoader?.Invoke(fileUri);
        mLazyFail = material is null;
        return material;
    }
}
