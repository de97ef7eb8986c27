/*
 * Builds the table of functions that scripts call as "Talvik", then replaces one function of Lua's
 * "os". Each FunctionX ties a Lua name to a delegate that runs only when a script calls it; Get
 * then reads the arguments by position, and Put hands back a result and returns the count of
 * results that Lua expects. Longer functions live in the other parts of this class, and whole
 * groups are added by classes with an AddFunctions of their own.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua module "Talvik", through which the scripts reach most services of the program.</summary>
public static partial class LuaToGameFunc
{
    /// <summary>
    /// Sets the names in the order of the scripts' reference. Where a name lands in a Lua table depends on the names set
    /// before it, so scripts that walk "Talvik" with pairs see the same order as on the phone.
    /// </summary>
    public static void Register()
    {
        using (RgsM("Talvik"))
        {
            FunctionX("LoadModule", _ => Put(LuaToAddonMgr.GetModule(Get<string>(1)) != null));
            FunctionX("AddonLoadRetry", AddonLoadRetry);
            // One property holds the callback, so a second call replaces the first.
            FunctionX("AddonLoadCallback",
                () => LuaToAddonMgr.AddonLoadedCallback = MakeDelegateV<string>(GetFunction(1)));
            FunctionX("PCallLuaFile", PCallLuaFile);
            FunctionX("PCall", ProtectedCall);
            FunctionX("Check", Check);
            FunctionX("LoadXCode", LuaToXCode.LoadXCode);
            // The 1 or 0 is the number of results and not a result: on success the script gets the
            // value on top of the stack, on failure nothing.
            FunctionX("LoadLangFile", _ => MBLocalization.LoadLuaTextFile(Get<string>(1) ?? "") ? 1 : 0);
            FunctionX("MakeLangAssetUri", _ => Put(MBLocalization.MakeLangAssetUri(Get<string>(1))));
            FunctionX("LuaGcSet", LuaGcSet);
            FunctionX("OpenUrl", OpenUrl);

            // With isFolder true, "." may name the data folder itself, which the file check below
            // refuses. A name that leads out of the folder gives false and no error.
            FunctionX("IsDir", _ => PutForRelativeName(DataFile.FolderExists, isFolder: true));
            FunctionX("IsFileExists", _ => PutForRelativeName(DataFile.Exists, isFolder: false));
            // A missing or empty name gives false without reaching the call.
            FunctionX("VerifyFileDir", _ => PutForName(AssetBundleUri.VerifyFileDir));
            FunctionX("VerifyDir", _ => PutForName(AssetBundleUri.VerifyDir));
            // GetSavePath runs first and makes sure that argument 2 is a text before its bytes are
            // taken. They are saved as they are, without the pass through a string that
            // SaveEncryptDataText makes.
            FunctionX("SaveDataText", L => Save(GetSavePath(isAbsolute: Get<bool>(3)), L.ToBytes(2)));
            FunctionX("LoadDataText", LoadDataText);
            FunctionX("LoadEncryptDataText", LoadEncryptDataText);
            FunctionX("SaveEncryptDataText", SaveEncryptDataText);
            FunctionX("DeleteFile", DeleteFile);
            FunctionX("DeleteFileByType", DeleteFileByType);
            FunctionX("GetPwdMD5", _ => Put(new qz_md5().CalcMD5String(GetBytes(1))));

            FunctionX("GetDeviceID", _ => Put(iap.device_id));
            FunctionX("IsCN", _ => Put(Device.Language.IsChinese()));
            FunctionX("IsJP", _ => Put(Device.Language == Language.Japanese));
            FunctionX("GetLang", _ => Put(ze_rovuduza.GetCurLang()));
            FunctionX("GetIMEI", _ => Put(ze_rovuduza.DeviceIMEI));
            FunctionX("FBLogin", SocialLink.LogIn);
            FunctionX("StringCompress", _ => Put(ze_rovuduza.StrCompress(Get<string>(1) ?? "")));
            FunctionX("StringUncompress", StringUncompress);

            FunctionX("MyShare", SocialLink.OpenShareSheet);
            // The argument is turned round: true asks for a name that is not a boy's.
            FunctionX("GetRandomName", _ => Put(TidyAutoNamed.Get1(isBoy: !Get<bool>(1))));
            FunctionX("GetTickCount", _ => Put(LuaToAddonMgr.GetTickCount()));
            // Driver raises an error when no GlobalTimer exists.
            FunctionX("GetUpdateTickCount", _ => Put(Driver.tickUpdate));
            // Rounded down after the scaling, so scripts get a whole number.
            FunctionX("GetPerfTick", _ => Put(Math.Floor(TinyPerf.GetTick() * TinyPerf.cpu_factor)));
            FunctionX("LoadScene", LoadScene);
            FunctionX("SceneLoad_GetProgress", _ => Put(SceneLoad.progress));
            FunctionX("SceneLoad_IsLoading", _ => Put(SceneLoad.GetIsLoading));
            FunctionX("SceneLoad_Preload", () => SceneLoad.Preload(Get<string>(1) ?? ""));
            // The script's third argument is the delay. ScriptFadeSeconds is passed ahead of it
            // and is not the script's to choose.
            FunctionX("CameraFade_StartAlphaFade", () => CameraFade.StartAlphaFade(
                Get<float>(1), Get<float>(2), ScriptFadeSeconds, delay: Get<float>(3), MakeDelegateV(GetFunction(4))));

            FunctionX("AppLoad_PostRequest", AppLoad_PostRequest);
            // Without a loader there is nothing to wait for, so the answer is true and a script
            // that polls can go on.
            FunctionX("AppLoad_WaitRequest", _ => Put(GameAppLoad.mInstance?.WaitRequest(Get<int>(1)) ?? true));
            // Without a loader the function argument is not even read.
            FunctionX("AppLoad_SetTicker", () => GameAppLoad.mInstance?.SetTicker(GetFunction(1)));
            FunctionX("AppLoad_SetStarted", () => GameAppLoad.SetStarted(Get<bool>(1)));
            FunctionX("AppLoad_GetInstance", _ => Put(GameApp.GetScenelet()));
            FunctionX("PoolManager_LoadData", _ => Put(GameAppLoad.SceneletPool_LoadData()));
            FunctionX("_Internal_CreateTimer", CreateTimer);
            FunctionX("_Internal_GetTimerQueue", GetTimerQueue);
            FunctionX("_Internal_InsertEvent", () => LuaGlobalEvent.Insert(Get<int>(1), GetFunction(2)));
            FunctionX("FlushGold", () => VardoUI2DParent.CallOnEvent("GRELVO_FLUSH_GOLD"));

            // These add to the module that is open, so they must stay inside this block, and their
            // place among the calls is part of the order of names.
            LuaToLoadAsset.AddFunctions();
            LuaToLogger.AddFunctions();
            LuaToGMConfig.AddFunctions();
            LuaToGoogleMobileAds.AddFunctions();
            LuaToHttpRequest.AddFunctions();
            LuaToPlaySound.AddFunctions();

            // Scramble returns a view of a shared buffer, so it is handed to PutBytes at once,
            // before another call can overwrite it. The header makes the result one byte longer
            // than the text: 5 bytes give 6.
            FunctionX("Game_EncryptString", _ => PutBytes(Scramble(GetBytes(1))));
            FunctionX("Game_iOSSaveImg2Photo", SaveIntoGallery);
            FunctionX("BuyItem", () => Bridge.BuyItem(Get<string>(1) ?? ""));
            FunctionX("Restore", () => Bridge.Restore());
            // The answer is a number, and Lua counts 0 as true, so a script has to compare it with
            // a number.
            FunctionX("IsIOS", _ => Put(0));
            FunctionX("DeleteBill", _ => Put(ze_rovuduza.DeleteBill(Get<string>(1) ?? "")));
            FunctionX("CheckBill", ze_rovuduza.CheckBill);
            // Does nothing when there is no current activity.
            FunctionX("OpenGDPR", () => HostActivity.Current?.Call("ShowGDPR"));
            FunctionX("Firebase_LogEvent", () => GoogleFirebaseMgr.LogEvent(Get<string>(1) ?? "", Get<string>(2)));
            FunctionX("FirebaseEventLevelUp", () => GoogleFirebaseMgr.EventLevelUp(Get<long>(1), Get<string>(2) ?? ""));
        }

        // Lua's own would end the process on the spot, without the quit callbacks.
        using (RgsM("os"))
            FunctionX("exit", MainLoop.RequestQuit);
    }
}
