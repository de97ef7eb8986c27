/*
 * Opens web addresses and saves pictures to the gallery for the scripts, and finds the host's
 * bridge for purchases.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// The functions that reach outside the game: the device, the store, consent, analytics and sharing.
public static partial class LuaToGameFunc
{
    /// <summary>
    /// Looked up at each use, so Register works without a bridge and only a call that needs it
    /// fails.
    /// </summary>
    private static iap Bridge => iap.instance ?? throw new InvalidOperationException("There is no bridge to the host.");

    private static void OpenUrl()
    {
        // A missing address is logged, an empty one passed over silently.
        if (Get<string>(1) is not { } url)
            FWDebugUtil.LogError("openUrl parameters error");
        else if (url != "")
            Device.OpenUrl(url);
    }

    private static int SaveIntoGallery(LuaStack L)
    {
        if (Get<string>(1) is not { Length: > 0 } file)
            throw new LuaError("bad file name ");
        if (!DataFile.Exists(file))
            return Put(false);
        AssetBundleUri.SaveImg2Gallery(file);
        return Put(true);
    }
}
