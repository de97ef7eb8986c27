using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// The functions that reach outside the game: the device, the store, consent, analytics and sharing.
public static partial class LuaToGameFunc
{
    private static iap Bridge => iap.instance ?? throw new InvalidOperationException("There is no bridge to the host.");

    private static void RegisterServiceFunctions()
    {
        FunctionX("GetDeviceID", _ => Put(iap.device_id));
        FunctionX("GetIMEI", _ => Put(ze_rovuduza.DeviceIMEI));
        FunctionX("IsIOS", _ => Put(0));
        FunctionX("IsCN", _ => Put(Device.Language.IsChinese()));
        FunctionX("IsJP", _ => Put(Device.Language == Language.Japanese));
        FunctionX("GetLang", _ => Put(ze_rovuduza.GetCurLang()));
        FunctionX("GetRandomName", _ => Put(TidyAutoNamed.Get1(isBoy: !Get<bool>(1))));
        FunctionX("GetPerfTick", _ => Put(Math.Floor(TinyPerf.GetTick() * TinyPerf.cpu_factor)));
        FunctionX("OpenUrl", OpenUrl);
        FunctionX("Game_iOSSaveImg2Photo", SaveIntoGallery);

        FunctionX("BuyItem", () => Bridge.BuyItem(Get<string>(1) ?? ""));
        FunctionX("Restore", () => Bridge.Restore());
        FunctionX("CheckBill", ze_rovuduza.CheckBill);
        FunctionX("DeleteBill", () => ze_rovuduza.DeleteBill(Get<string>(1) ?? ""));
        FunctionX("FlushGold", () => VardoUI2DParent.CallOnEvent("GRELVO_FLUSH_GOLD"));

        FunctionX("OpenGDPR", () => HostActivity.Current?.Call("ShowGDPR"));
        FunctionX("Firebase_LogEvent", () => GoogleFirebaseMgr.LogEvent(Get<string>(1) ?? "", Get<string>(2)));
        FunctionX("FirebaseEventLevelUp", () => GoogleFirebaseMgr.EventLevelUp(Get<long>(1), Get<string>(2) ?? ""));
        FunctionX("FBLogin", SocialLink.LogIn);
        FunctionX("MyShare", SocialLink.OpenShareSheet);
    }

    private static void OpenUrl()
    {
        if (Get<string>(1) is not { } url)
            FWDebugUtil.LogError("openUrl parameters error");
        else if (url != "")
            Device.OpenUrl(url);
    }

    private static int SaveIntoGallery(LuaStack L)
    {
        if (Get<string>(1) is not { Length: > 0 } file)
            throw new LuaError("bad file name ");
        if (!File.Exists(file))
            return Put(false);
        AssetBundleUri.SaveImg2Gallery(file);
        return Put(true);
    }
}
