namespace Grelvo.Assets;

/// <summary>
/// An asynchronous load, shared by all who ask for its name while it runs. Poll it or yield it, read the result, and
/// call <see cref="Release"/> once: it is then reused for another load.
/// </summary>
public abstract class Request : IWaitCondition
{
    /// <summary>The index entry being loaded; null while the request lies in its pool.</summary>
    public PkgBundleMgr.Dad3AssetInfo? mAssetInfo { get; internal set; }

    public int RefCount { get; internal set; }

    public abstract bool IsDone { get; }

    /// <summary>Loads have no priorities among themselves.</summary>
    public int Priority => 0;

    /// <summary>Loads report no progress before they are done.</summary>
    public float Progress => 0;

    /// <summary>What was loaded: an engine asset, a <see cref="RawAsset"/>, or null after a failure.</summary>
    public abstract object? data { get; }

    /// <summary>What was loaded, when it is an engine asset.</summary>
    public Asset? asset => data as Asset;

    bool IWaitCondition.IsOver => IsDone;

    internal PkgBundleMgr.Dad3AssetInfo Entry => mAssetInfo!;

    public void AddRef() => RefCount++;

    /// <summary>A request released before it is done goes on loading, and is never reused.</summary>
    public void Release()
    {
        // One release too many must not put a request into its pool twice.
        if (mAssetInfo is not null && --RefCount <= 0 && IsDone)
            OnDispose();
    }

    internal virtual void Clear()
    {
        mAssetInfo = null;
        RefCount = 0;
    }

    /// <summary>Ends an unfinished load with no object, and frees what it holds.</summary>
    internal virtual void Abandon() { }

    /// <summary>Clears the request and returns it to the pool of its kind.</summary>
    private protected abstract void OnDispose();
}
