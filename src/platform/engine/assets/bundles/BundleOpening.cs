namespace Grelvo.Platform.Engine;

/// <summary>A bundle being opened in the background. Asking for it early opens it on the spot.</summary>
public sealed class BundleOpening : AssetJob
{
    private readonly Lazy<Bundle?> mBundle;

    internal BundleOpening(Lazy<Bundle?> bundle) : base(() => _ = bundle.Value) => mBundle = bundle;

    /// <summary>Null when it could not be opened.</summary>
    public Bundle? Bundle
    {
        get
        {
            Finish();
            return mBundle.Value;
        }
    }
}
