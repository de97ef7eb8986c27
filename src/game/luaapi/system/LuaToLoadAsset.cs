using Grelvo.App;
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The functions of the system table that fetch, pin and unload assets.</summary>
public static class LuaToLoadAsset
{
    /// <summary>Adds the functions to the module that is open.</summary>
    public static void AddFunctions()
    {
        FunctionX("LoadAsset", LoadAsset);
        FunctionX("UnloadAsset", UnloadAsset);
        FunctionX("CacheAsset", _ => Put(PkgBundleMgr.Cache(Get<string>(1) ?? "") as EngineObject));
    }

    /// <summary>Calls back at once, and only with an asset that was found.</summary>
    private static void LoadAsset()
    {
        if (!IsType<string>(1) || !IsType<LuaFunction>(2))
            throw new LuaError("invalid arguments to method: LoadAsset");
        if (SceneLoad.GetPreloadAsset<EngineObject>(Get<string>(1)!) is not { } asset)
            return;

        using LuaFunction callback = Get<LuaFunction>(2)!;
        int top = callback.BeginPCall();
        callback.PCall(top, Put(asset));
        callback.EndPCall(top);

        // The registry and the script both hold the asset weakly, so a collection during the call would take it.
        GC.KeepAlive(asset);
    }

    private static void UnloadAsset()
    {
        if (Get<string>(1) is not { Length: > 0 } path || PkgBundleMgr.GetAsset(path) is not EngineObject)
            return;

        // A texture made from package data is the program's own. Any other asset goes with its last user.
        PkgBundleMgr.Dad3AssetInfo entry = PkgBundleMgr.GetAssetInfo(path);
        if (entry is { mSourceType: PkgBundleMgr.SourceType.Package, mFileType: Dad3FileType.Texture2D })
            PkgBundleMgr.DestroyAsset(path);
        else
            entry.Close();
    }
}
