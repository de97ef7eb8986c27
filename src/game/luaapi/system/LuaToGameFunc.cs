using Grelvo.Platform;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua module "Talvik", through which the scripts reach most services of the program.</summary>
public static partial class LuaToGameFunc
{
    public static void Register()
    {
        using (RgsM("Talvik"))
        {
            RegisterLuaFunctions();
            FunctionX("LoadXCode", LuaToXCode.LoadXCode);
            RegisterFileFunctions();
            RegisterTextFunctions();
            RegisterSceneFunctions();
            RegisterServiceFunctions();
            LuaToLoadAsset.AddFunctions();
            LuaToLogger.AddFunctions();
            LuaToGMConfig.AddFunctions();
            LuaToGoogleMobileAds.AddFunctions();
            LuaToHttpRequest.AddFunctions();
            LuaToPlaySound.AddFunctions();
        }

        // Lua's own would end the process on the spot, without the quit callbacks.
        using (RgsM("os"))
            FunctionX("exit", MainLoop.RequestQuit);
    }
}
