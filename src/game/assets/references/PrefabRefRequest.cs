namespace Grelvo.Assets;

/// <summary>A background load that waits for the assets that its object refers to.</summary>
internal sealed class PrefabRefRequest
{
    /// <summary>The first request not yet seen done.</summary>
    private int mIndex;

    public PkgBundleWorker.BundleRequest? mSource { get; set; }

    /// <summary>Holding these keeps their objects alive until the source has been resolved.</summary>
    public List<Request> mRequests { get; } = new(20);

    public bool CheckDone()
    {
        while (mIndex < mRequests.Count && mRequests[mIndex].IsDone)
            mIndex++;
        return mIndex == mRequests.Count;
    }

    public void Clear()
    {
        foreach (Request request in mRequests)
            request.Release();
        mRequests.Clear();
        mSource = null;
        mIndex = 0;
    }
}
