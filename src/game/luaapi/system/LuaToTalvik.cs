using System.Globalization;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>
/// The Lua module "Talvik.CONST": fixed facts, the application's switches, and the metamethods that make it the
/// metatable of a table of properties. A property is an entry { getter, setter } that a script has put there.
/// </summary>
public static class LuaToTalvik
{
    public const string libTalvik = "Talvik.CONST";
    public const string GameUseful = "Pro";

    private const int DesktopDeviceType = 3;
    private const int Getter = 1;
    private const int Setter = 2;

    public static void Register()
    {
        using (RgsM(libTalvik))
        {
            FunctionX("__index", ReadProperty);
            FunctionX("__newindex", WriteProperty);
            RegisterSwitches();
            RegisterConstants();
        }
    }

    private static void RegisterSwitches()
    {
        FunctionX("GetNoADS", _ => Put(GameGlobal.NoADS));
        FunctionX("SetNoADS", () => GameGlobal.NoADS = Get<int>(1));
        FunctionX("GetIsEEA", _ => Put(GameGlobal.IsEEA));
        FunctionX("GetIsEditor", _ => Put(false));
        FunctionX("GetIsHuaWei", _ => Put(false));
        FunctionX("GetTestADS", _ => Put(GameGlobal.TestADS));
        FunctionX("SetTestADS", () => GameGlobal.TestADS = Get<int>(1));
        FunctionX("SetFPS", () => GameGlobal.FPS = Get<int>(1));
        FunctionX("GetFPS", _ => Put(GameGlobal.FPS));
        FunctionX("SetL10nName", () => MBLocalization.GetInstance()?.RetryLoad(Get<string>(1) ?? ""));
        FunctionX("GetL10nIndex", _ => Put(IndexOfLanguage(Get<string>(1))));
        FunctionX("GetOptIP", _ => Put(GameGlobal.OptIP));
        FunctionX("SetOptIP", () => GameGlobal.OptIP = Get<string>(1) ?? "");
        FunctionX("GetSwitchMusic", _ => Put(GameGlobal.SwitchMusic));
        FunctionX("SetSwitchMusic", () => GameGlobal.SwitchMusic = Get<int>(1));
        FunctionX("SetDragForce", () => GameDefine.dragForce = Get<int>(1));
        FunctionX("GetDragForce", _ => Put(GameDefine.dragForce));
        FunctionX("GetPrivacyUrl",
            _ => Put(GameAppVers.mRouteCfg is null ? null : GameAppVers.GetRoute(Get<string>(1) ?? "")));
        FunctionX("Getl18nForLocation", _ => Put(LocaleOf(Device.Language)));
    }

    private static void RegisterConstants()
    {
        GraphicsFacts graphics = Computer.Graphics;
        ConstantX("dataPath", AssetBundleUri.m_dir_root);
        ConstantX("platform", AssetBundleUri.m_app_platform);
        ConstantX("appSign", AssetBundleUri.m_app_sign);
        ConstantX("appMaker", AssetBundleUri.m_app_maker);
        ConstantX("ScreenWidth", Viewport.Width);
        ConstantX("ScreenHeight", Viewport.Height);
        ConstantX("ScreenDpi", graphics.DotsPerInch.ToString(CultureInfo.InvariantCulture));
        ConstantX("GameUseful", GameUseful);
        ConstantX("deviceName", Computer.Name);
        ConstantX("deviceType", DesktopDeviceType);
        ConstantX("DeviceId", Computer.UniqueId);

        // The renderer does not tell the numbers of the graphics device and of its vendor.
        ConstantX("GLID", 0);
        ConstantX("GLName", graphics.Name);
        ConstantX("GLType", GraphicsApiNumber(graphics.Name));
        ConstantX("GLVendor", graphics.Vendor);
        ConstantX("GLVendorID", 0);
        ConstantX("GLVersion", graphics.Version);
        ConstantX("GLMemorySize", graphics.MemoryMegabytes);
        ConstantX("GLMultiThreaded", false);
        ConstantX("GLShaderLevel", graphics.ShaderLevel);
        ConstantX("maxTextureSize", graphics.LargestTextureSide);

        ConstantX("SystemSoftware", Computer.OperatingSystem);
        ConstantX("ProcessorCount", Computer.ProcessorCount);
        ConstantX("ProcessorFrequency", Computer.ProcessorMegahertz);
        ConstantX("ProcessorType", Computer.Processor);
        ConstantX("MemorySize", Computer.MemoryMegabytes);
    }

    /// <summary>
    /// The number by which the scripts know the renderer's graphics interface. 0 is an old desktop interface that we
    /// never use, so a renderer that draws without one, or that we cannot name, is 4: no graphics interface.
    /// </summary>
    internal static int GraphicsApiNumber(string renderer) => renderer switch
    {
        "direct3d11" => 2,
        "opengles2" => 8,
        "metal" => 16,
        "opengl" => 17,
        "direct3d12" => 18,
        "vulkan" => 21,
        _ => 4,
    };

    private static int ReadProperty(LuaStack L)
    {
        L.SetTop(2);
        if (!PushEntry(L) || !IsTable(-1))
            return PutNil();

        int top = L.Top;
        L.RawGetItem(top, Getter);
        L.PushCopy(1);
        return CallAccessor(L, 1) && L.Top > top ? 1 : PutNil();
    }

    private static int WriteProperty(LuaStack L)
    {
        L.SetTop(3);
        if (!PushEntry(L))
            return 0;
        if (!IsTable(-1))
        {
            FWDebugUtil.LogError(
                IsNil(-1) ? "bad Talvik property name : {0}" : "write to Talvik constant : {0}", L.ToText(2));
            return 0;
        }

        L.RawGetItem(-1, Setter);
        for (int argument = 1; argument <= 3; argument++)
            L.PushCopy(argument);
        CallAccessor(L, 3);
        return 0;
    }

    /// <summary>Pushes what the table's metatable holds under the key; false when there is no metatable.</summary>
    private static bool PushEntry(LuaStack L)
    {
        if (!L.GetMetatable(1))
        {
            FWDebugUtil.LogError("failed get Talvik metatable");
            return false;
        }
        L.PushCopy(2);
        L.RawGet(-2);
        return true;
    }

    /// <summary>A missing or failing accessor is logged, since the metamethods never raise.</summary>
    private static bool CallAccessor(LuaStack L, int arguments)
    {
        if (L.PCall(arguments, LuaStack.AllResults))
            return true;
        FWDebugUtil.LogFault("[PCall error]{0}", L.PopError());
        return false;
    }

    /// <summary>The first row also stands for a language that is not listed.</summary>
    private static int IndexOfLanguage(string? dir) =>
        Enumerable.Range(0, MBDataLangList.Count()).FirstOrDefault(row => MBDataLangList.Get(row)!.Dir == dir);

    private static string LocaleOf(Language language) => language switch
    {
        _ when language.IsChinese() => iap.Ask("isCN") != 0 ? "zh_cn" : "zh_tw",
        Language.French => "fr_fr",
        Language.German => "de_de",
        Language.Japanese => "ja_jp",
        Language.Korean => "ko_kr",
        Language.Portuguese => "pt_pt",
        Language.Russian => "ru_ru",
        Language.Spanish => "es_es",
        _ => "en_us",
    };
}
