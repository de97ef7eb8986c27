namespace Grelvo.Assets;

public sealed partial class PkgBundleWorker
{
    /// <summary>A package entry that a loader thread reads and the main thread turns into an object.</summary>
    internal abstract class DataRequest : Request
    {
        /// <summary>The package library's buffer, owned by the request until it is handed on or freed.</summary>
        public nint rawPtr;

        /// <summary>Negative when the read has failed.</summary>
        public int mSize;

        public bool mReqIsDone;
        public object? mObjResult;
        public int mThreadId;

        public override bool IsDone => mReqIsDone;

        public override object? data => mObjResult;

        /// <summary>Makes the object, on the main thread.</summary>
        public abstract void OnMain();

        /// <summary>Reads the entry, on a loader thread.</summary>
        public virtual void OnWork() => mSize = PkgBundleMgr.LoadPackageRawAsync(Entry, out rawPtr);

        public void Free()
        {
            if (rawPtr != 0)
                PkgFunctions.destroyBuffer(rawPtr);
            (rawPtr, mSize) = (0, 0);
        }

        internal override void Abandon()
        {
            Free();
            mReqIsDone = true;
        }

        internal override void Clear()
        {
            base.Clear();
            (rawPtr, mSize, mReqIsDone, mObjResult, mThreadId) = (0, 0, false, null, 0);
        }
    }

    /// <summary>A load by the engine: a built-in resource, an asset of a bundle, or a bundle in a package.</summary>
    internal sealed class BundleRequest : Request
    {
        public State mIsState;

        /// <summary>Set while a bundle in a package is being opened or read.</summary>
        public BundleOpening? mBundleReq;

        public AssetLoad? mAssetReq;
        public object? mAssetObj;
        public bool mAssetIsDone;

        /// <summary>A Wait state has yet to start the engine's work; the others poll it.</summary>
        public enum State : byte
        {
            None,
            ResourcesWait,
            ResourcesLoad,
            BundleWait,
            BundleCreate,
            BundleLoad,
            AssetFileWait,
            AssetFileLoad,
        }

        public override bool IsDone => mAssetIsDone;

        public override object? data => mAssetObj;

        /// <summary>Ends the request with what was loaded. A text always arrives as a raw asset.</summary>
        public void LoadAsset(Asset? obj)
        {
            mAssetObj = obj is TextAsset text ? new PkgBundleMgr.RawAsset_Text(text) : obj;
            mAssetIsDone = true;
            CloseBundle(destroyAssets: false);
        }

        internal override void Abandon()
        {
            CloseBundle(destroyAssets: true);
            LoadAsset(null);
        }

        internal override void Clear()
        {
            base.Clear();
            (mBundleReq, mAssetReq, mAssetObj, mAssetIsDone) = (null, null, null, false);
        }

        private protected override void OnDispose() => PkgBundleMgr.PutRequest(this);

        private void CloseBundle(bool destroyAssets)
        {
            if (mBundleReq is null)
                return;
            mBundleReq.Bundle?.Unload(destroyAssets);
            mBundleReq = null;
            PkgBundleMgr.mAssetBundlesLoaded.Remove(Entry.name);
        }
    }
}
