using Grelvo.Core;

namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    /// <summary>Where a name is loaded from.</summary>
    public enum SourceType : byte
    {
        Resources,
        AssetBundle,
        Package,
    }

    /// <summary>What has to be done to a loaded object before it is handed out.</summary>
    public enum LoadType : byte
    {
        /// <summary>Not known until the object has been seen.</summary>
        None,
        Common,

        /// <summary>A model, of which the mesh is wanted.</summary>
        Fbx,
        FbxRef,
        MaterialRef,
        PrefabRef,
    }

    [Flags]
    public enum AssetState : byte
    {
        Fail = 1,

        /// <summary>The name was cut from a bundle path under the data folder.</summary>
        InResources = 2,
        Cache = 4,
    }

    /// <summary>One name of the index: where it lies, and its object for as long as anyone holds that.</summary>
    public sealed class Dad3AssetInfo(string key, SourceType source)
    {
        /// <summary>Far more than content needs: a template names a material, which names a texture.</summary>
        private const int MostNestedReferences = 32;

        /// <summary>How many entries are resolving their references, one inside the other.</summary>
        private static int mNestedResolving;

        private WeakReference<object>? mHandle;
        private object? mCached;
        private bool mIsResolving;

        public string name { get; } = key;

        public AssetState flag { get; internal set; }

        public LoadType mLoadType { get; internal set; }

        public SourceType mSourceType { get; } = source;

        /// <summary>The container's position in the bundle table or the package table.</summary>
        public byte mSourceData { get; init; }

        public Dad3FileType mFileType { get; init; }

        /// <summary>The position among a bundle's asset paths, or the block number in a package.</summary>
        public int mFileData { get; init; }

        /// <summary>The name in the next container that has it, which serves when this entry does not load.</summary>
        internal Dad3AssetInfo? mFallback { get; private set; }

        /// <summary>A failed entry is not tried again until the index is rebuilt.</summary>
        public bool failed => (flag & AssetState.Fail) != 0;

        /// <summary>
        /// While its references are loaded into it. A load of the name then comes from one of them, which leads back.
        /// </summary>
        internal bool IsResolving => mIsResolving;

        /// <summary>
        /// Whether a reference met now would be one too many: each resolves the next one inside it, and a chain
        /// that content can make as long as it likes would run out of stack.
        /// </summary>
        internal static bool IsTooDeep => mNestedResolving >= MostNestedReferences;

        /// <summary>Whether the entry itself keeps its object alive.</summary>
        public bool cacheState
        {
            get => (flag & AssetState.Cache) != 0;
            set
            {
                flag = value ? flag | AssetState.Cache : flag & ~AssetState.Cache;
                mCached = value ? Live : null;
            }
        }

        internal object? Live =>
            GetValidAsset(mCached ?? (mHandle is not null && mHandle.TryGetTarget(out object? held) ? held : null));

        public void MarkFail() => flag |= AssetState.Fail;

        /// <summary>Puts another container's entry of the name behind those that this one falls back on.</summary>
        internal void AddFallback(Dad3AssetInfo other)
        {
            Dad3AssetInfo last = this;
            while (last.mFallback is { } next)
                last = next;
            last.mFallback = other;
        }

        /// <summary>Frees the handle when its object is gone.</summary>
        public void validate()
        {
            if (Live is null)
                Close();
        }

        public void Close() => (mHandle, mCached) = (null, null);

        /// <summary>Makes a loaded object the entry's own and returns it, unless the entry has one already.</summary>
        internal object? Commit(object? obj)
        {
            if (Live is { } live)
            {
                if (obj != live)
                    (obj as RawAsset)?.Dispose();
                return live;
            }

            Close();
            if (obj is null)
                return Fail("Asset Error : Commit null {0}");
            object? result;
            mIsResolving = true;
            mNestedResolving++;
            try
            {
                result = VerifyLoadObject(obj);
            }
            finally
            {
                mIsResolving = false;
                mNestedResolving--;
            }
            if (result is null)
                return Fail("Asset error : Commit Verify null {0}");
            AllocateHandle(result, cacheState);
            return result;
        }

        internal void VerifyLoadType(object? obj)
        {
            if (mLoadType != LoadType.None)
                return;
            mLoadType = obj switch
            {
                Template when name.StartsWith(PrefabRef.FbxRefPath, StringComparison.OrdinalIgnoreCase) => LoadType.Fbx,
                MaterialRef => LoadType.MaterialRef,
                MeshRef => LoadType.FbxRef,
                _ => LoadType.Common,
            };
        }

        private void AllocateHandle(object obj, bool isCache)
        {
            mHandle = new WeakReference<object>(obj);
            mCached = isCache ? obj : null;
        }

        private object? VerifyLoadObject(object obj)
        {
            VerifyLoadType(obj);
            switch (mLoadType, obj)
            {
                case (LoadType.Fbx, _):
                    Mesh? mesh = obj as Mesh ?? (obj as Template)?.Root.Get<MeshRenderer>()?.Mesh;
                    mesh?.Name = name;
                    return mesh;
                case (LoadType.FbxRef, MeshRef reference):
                    return reference.mMesh;
                case (LoadType.MaterialRef, MaterialRef reference):
                    return reference.Load(name);
                case (LoadType.PrefabRef, Template template):
                    template.Root.Get<PrefabRef>()?.PreLoad();
                    return obj;
                default:
                    return obj;
            }
        }

        private object? Fail(string message)
        {
            MarkFail();
            FWDebugUtil.LogFaultIf(CountsAgainstRelease(this), message, name);
            return null;
        }
    }

    /// <summary>An open package.</summary>
    public sealed class PackageInfo(nint readHandle, string file, int baseOffset)
    {
        public nint handle { get; private set; } = readHandle;

        /// <summary>The package's own path, or that of the application archive that holds it.</summary>
        public string fileUri { get; } = file;

        /// <summary>Where the package begins inside <see cref="fileUri"/>.</summary>
        public int offset { get; } = baseOffset;

        /// <summary>Reads one entry. The caller disposes the result.</summary>
        public RawData Read(int block)
        {
            int size = PkgFunctions.getFileContent(handle, block, out nint buffer);
            return new RawData(buffer, size);
        }

        public void Close()
        {
            if (handle != 0)
                PkgFunctions.closePkg(handle);
            handle = 0;
        }
    }

    /// <summary>One row of the bundle table.</summary>
    private sealed class AssetBundleInfo(string file, string path, Bundle opened, bool isDownloaded)
    {
        public string name { get; } = file;

        public string fileUri { get; } = path;

        /// <summary>Whether it lies in the update folder.</summary>
        public bool IsDownloaded { get; } = isDownloaded;

        /// <summary>Null once it has been unloaded.</summary>
        public Bundle? bundle { get; private set; } = opened;

        public string[] mAssetNames { get; } = opened.AssetPaths;

        /// <summary>Closes the bundle. What has been loaded from it stays, unless it is destroyed too.</summary>
        public void Unload(bool destroyAssets = false)
        {
            bundle?.Unload(destroyAssets);
            bundle = null;
        }
    }
}
