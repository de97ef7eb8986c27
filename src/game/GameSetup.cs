using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo;

/// <summary>The one place that wires the hooks through which lower layers reach those above them.</summary>
public static class GameSetup
{
    public static void Install()
    {
        InstallAssets();
    }

    private static void InstallAssets()
    {
        CoroutineTool.IsUnloadPosted = () => PkgBundleMgr.UnloadUnusedAssetsPosted;
        CoroutineTool.CountActiveRequests = () => PkgBundleMgr.RequestCount;
        Atlas.MaterialLoader = PkgBundleMgr.Load<Material>;
        Atlas.LazyLoaded = atlas => AssetPoolManager.mTexturesPool?.RegisterLazyAtlas(atlas);
        Atlas.Unloading = AssetPool_Texture.LogUnload;
    }
}
