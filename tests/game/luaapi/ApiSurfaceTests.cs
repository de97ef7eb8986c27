/*
 * Holds the names that Lua scripts can use against fixed lists, and checks the order in which they
 * come into being. The module tests replace LuaToAddonMgr.ProgramModules with wrapped
 * registrations before the Lua state is first used, since starting it is what runs them. Each
 * wrapper lets its module register and then looks at the state at that moment, before the next
 * module changes it.
 */
using System.Text;
using Grelvo.LuaApi;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.Tests.LuaApi;

/// <summary>Scripts that have been published rely on these names, so none may go missing.</summary>
public sealed class ApiSurfaceTests : LuaTest
{
    /// <summary>
    /// The order matters as well as the names: one test compares them sorted, another fills a table
    /// in just this order.
    /// </summary>
    private const string SystemFunctions = """
        LoadModule AddonLoadRetry AddonLoadCallback PCallLuaFile PCall Check LoadXCode LoadLangFile MakeLangAssetUri
        LuaGcSet OpenUrl IsDir IsFileExists VerifyFileDir VerifyDir SaveDataText LoadDataText LoadEncryptDataText
        SaveEncryptDataText DeleteFile DeleteFileByType GetPwdMD5 GetDeviceID IsCN IsJP GetLang GetIMEI FBLogin
        StringCompress StringUncompress MyShare GetRandomName GetTickCount GetUpdateTickCount GetPerfTick LoadScene
        SceneLoad_GetProgress SceneLoad_IsLoading SceneLoad_Preload CameraFade_StartAlphaFade AppLoad_PostRequest
        AppLoad_WaitRequest AppLoad_SetTicker AppLoad_SetStarted AppLoad_GetInstance PoolManager_LoadData
        _Internal_CreateTimer _Internal_GetTimerQueue _Internal_InsertEvent FlushGold LoadAsset UnloadAsset
        CacheAsset Log LogNote LogError LogWarning LogPerf GMReconnect GMLoad SetGMConfig GetGMConfig GetGMConnected
        StrIsIP AdMobInstall AdMobReset AdMobRequestRewardBasedVideo AdMobRequestInterstitial AdMobRequestBanner
        AdMobCloseBanner AdMobShowRewardBasedVideo AdMobShowInterstitial AdMobShowBanner AdMobSetStatus
        AdMobClearReward AdMobGetInstance AdMobStatic NetWWWRequest NetStopWWWRequest NetGetPing Game_PlaySound
        Game_StopSound Game_PlayMusic Game_StopMusic Game_SetMuteMusic Game_IsSoundPlaying Game_SetSoundEnable
        Game_SetMusicEnable Game_GetSoundEnable Game_GetMusicEnable Game_GetMusicVolume Game_GetSoundVolume
        Game_SetMusicVolume Game_SetSoundVolume Game_EncryptString Game_iOSSaveImg2Photo BuyItem Restore IsIOS
        DeleteBill CheckBill OpenGDPR Firebase_LogEvent FirebaseEventLevelUp
        """;

    /// <summary>A name that each module brings, in the order in which they register.</summary>
    private const string Modules = """
        Velum Engine.Scenelet HTTPRequest Talvik.CONST Talvik.Check string.merge Talvik.MB LuaCSFrame FontString Slider
        TextureGraphic InputField DragDropItem CheckButton ScrollSurface ScrollView ScrollObjects ScrollEndless
        ZorpLazyTexture ZorpHttpTexture ZorpPopup GameResident ZazivStore BlockFlowing MainMediator LuckySpinPopup
        Storyteller BlockPuzzle BlockStage BlockGlobal LocalSave
        """;

    [Fact]
    public void TheSystemTableHasExactlyItsFunctions()
    {
        // Collects functions alone, which leaves out tables such as CONST and MB.
        Lua("""
            names = ""
            for name, value in pairs(Talvik) do
                if type(value) == "function" then names = names .. " " .. name end
            end
            """);

        // Both sides are sorted because pairs follows no useful order. An extra function fails the
        // test as a missing one does.
        Assert.Equal(WordsOf(SystemFunctions).Order(), WordsOf(GetGlobal<string>("names")!).Order());
    }

    [Fact]
    public void TheSystemTableIsFilledInTheOrderOfItsReference()
    {
        // The order of pairs depends on the keys and on how the table was filled. A copy filled
        // with CONST and then the listed names therefore walks alike only if Talvik was filled the
        // same way.
        string walk = $$"""
            local function order(t)
                local names = {}
                for name in pairs(t) do names[#names + 1] = name end
                return table.concat(names, " ")
            end
            local copy = {}
            copy.CONST = true
            for name in ([[{{SystemFunctions}}]]):gmatch("%S+") do copy[name] = true end
            walked, wanted = order(Talvik), order(copy)
            """;
        // The walk has to follow this one registration directly, as later modules add to the same
        // table.
        LuaToAddonMgr.ProgramModules = [.. LuaToAddonMgr.ProgramModules.Select(register =>
            register.Method.DeclaringType == typeof(LuaToGameFunc) ? () => Walk(register) : register)];
        // Reading the property starts the Lua state, and with it the modules.
        _ = Stack;

        Assert.Equal(GetGlobal<string>("wanted"), GetGlobal<string>("walked"));

        void Walk(Action register)
        {
            register();
            LuaRuntimeMgr.Instance.lua.DoString(Encoding.UTF8.GetBytes(walk), "=walk");
        }
    }

    [Fact]
    public void TheModulesRegisterInTheirOrder()
    {
        string[] names = WordsOf(Modules);
        List<string> arrived = [];
        // Adding the delegates makes each module register first and NoteArrival run right after
        // it.
        LuaToAddonMgr.ProgramModules = [.. LuaToAddonMgr.ProgramModules.Select(register => register + NoteArrival)];
        Lua("assert(getmetatable(getmetatable(Engine.Scenelet)) == getmetatable(Engine.Object))");
        Assert.Equal(names, arrived);

        // Notes the listed names that have newly appeared. A module that brings two gives a joined
        // entry, and one that brings none an empty entry, so either breaks the comparison.
        void NoteArrival() => arrived.Add(string.Join(' ', names.Except(arrived).Where(Exists)));
    }

    private static bool Exists(string name)
    {
        using GuardStack guard = Stack.Guard();
        // A dotted name whose table is still missing raises inside the protected call and so
        // counts as absent.
        return Stack.Load(Encoding.UTF8.GetBytes($"assert({name})"), name) && Stack.PCall(0, 0);
    }

    private static string[] WordsOf(string text) => text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
}
