namespace Grelvo.Platform.Engine;

/// <summary>A load in the background. Asking for its result early finishes it on the spot.</summary>
public sealed class AssetLoad : AssetJob
{
    private readonly Lazy<Asset[]> mAssets;

    internal AssetLoad(Func<Asset[]> load) : this(new Lazy<Asset[]>(load)) { }

    private AssetLoad(Lazy<Asset[]> assets) : base(() => _ = assets.Value) => mAssets = assets;

    /// <summary>Everything that loaded; empty on failure.</summary>
    public IReadOnlyList<Asset> Assets
    {
        get
        {
            Finish();
            return mAssets.Value;
        }
    }

    /// <summary>The first asset, or null on failure.</summary>
    public Asset? Asset => Assets is [Asset first, ..] ? first : null;
}
