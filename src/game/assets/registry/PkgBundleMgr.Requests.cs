/*
 * Supplies request objects from one free list per request type. GetRequest takes one out and binds
 * it to an entry; on disposal, the request classes here hand themselves to PutRequest, which
 * clears them for reuse. RequestDone is finished from the start, while the two data requests build
 * their object in OnMain.
 */
using Grelvo.Core;

namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    internal static T GetRequest<T>(Dad3AssetInfo assetInfo) where T : Request, new()
    {
        T request = RequestCache<T>.Free.Get();
        request.mAssetInfo = assetInfo;
        request.RefCount = 1;
        return request;
    }

    internal static void PutRequest<T>(T request) where T : Request, new()
    {
        // Cleared before it is stored, so that an idle RequestDone does not keep its object alive.
        request.Clear();
        RequestCache<T>.Free.Put(request);
    }

    private static PkgBundleWorker.BundleRequest GetBundleRequest(
        Dad3AssetInfo assetInfo, PkgBundleWorker.BundleRequest.State state)
    {
        var request = GetRequest<PkgBundleWorker.BundleRequest>(assetInfo);
        request.mIsState = state;
        return request;
    }

    private static class RequestCache<T> where T : Request, new()
    {
        public static readonly CacheList<T> Free = new(20);
    }

    /// <summary>The answer when there is nothing to load: the object is there already, or cannot be had.</summary>
    internal sealed class RequestDone : Request
    {
        private object? obj;

        public override bool IsDone => true;

        public override object? data => obj;

        public static RequestDone New(Dad3AssetInfo assetInfo, object? dataObj)
        {
            var request = GetRequest<RequestDone>(assetInfo);
            request.obj = dataObj;
            return request;
        }

        internal override void Clear()
        {
            base.Clear();
            obj = null;
        }

        private protected override void OnDispose() => PutRequest(this);
    }

    /// <summary>Reads a raw package entry, whose buffer moves into the result.</summary>
    internal sealed class RawAsset_Request : PkgBundleWorker.DataRequest
    {
        public override void OnMain()
        {
            if (mSize < 0)
                return;
            // The asset takes over the buffer, so the request forgets it at once. A size of 0
            // still gives an asset.
            mObjResult = new RawAsset_Data(Entry.name, rawPtr, mSize);
            (rawPtr, mSize) = (0, 0);
        }

        private protected override void OnDispose() => PutRequest(this);
    }

    /// <summary>Reads a package texture.</summary>
    internal sealed class Texture2D_Request : PkgBundleWorker.DataRequest
    {
        public override void OnMain()
        {
            // LoadTexture only reads the buffer, which stays with the request. Sizes 0 to 7 pass
            // this check but yield null, as the header alone takes 8 bytes.
            if (mSize >= 0)
                mObjResult = LoadTexture(Entry, rawPtr, mSize);
        }

        private protected override void OnDispose() => PutRequest(this);
    }
}
