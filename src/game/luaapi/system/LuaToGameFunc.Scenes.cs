/*
 * Starts a scene load for a script, and passes a script's list of requests one by one to
 * GameAppLoad.
 */
using Grelvo.App;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// The functions with which the scripts start the application and switch scenes.
public static partial class LuaToGameFunc
{
    private const float ScriptFadeSeconds = 0.2f;

    private static int LoadScene(LuaStack L)
    {
        // Without a number here, glue_conf_s keeps the value it had.
        if (L.IsNumber(3))
            GlueScreen.glue_conf_s = Get<int>(3);
        SceneLoad.Load(Get<string>(1) ?? "", blackFill: Get<bool>(2));
        return 0;
    }

    private static int AppLoad_PostRequest(LuaStack L)
    {
        if (GameAppLoad.mInstance is not { } load || !IsTable(1))
            return Put(0);

        // Only the last request's answer is returned; an empty table gives 0.
        int posted = 0;
        for (int item = 1, length = L.Length(1); item <= length; item++)
        {
            // The item lies on top of the stack, at -1, until the Pop.
            L.RawGetItem(1, item);
            posted = load.PostRequest(Get<string>(-1));
            L.Pop(1);
        }
        return Put(posted);
    }
}
