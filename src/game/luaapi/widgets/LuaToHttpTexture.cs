/*
 * Registers a widget class whose own method assigns a uri; the shared widget methods come from
 * LuaToZorpLazyTexture, which adds them to whichever class is open, so that call must stay inside
 * the using block.
 */
using Grelvo.Lobby;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "ZorpHttpTexture", a widget that shows the picture at a uri.</summary>
public static class LuaToHttpTexture
{
    public static void Register()
    {
        using (RgsClass<ZorpHttpTexture, Component>("ZorpHttpTexture"))
        {
            ClassType<ZorpHttpTexture>();
            FunctionX("SetHttpTexture", SetHttpTexture);
            LuaToZorpLazyTexture.RegisterWidgetFunctions();
        }
    }

    private static void SetHttpTexture()
    {
        ZorpHttpTexture texture =
            Require<ZorpHttpTexture>(1, "invalid arguments to method: ZorpHttpTexture:SetHttpTexture");
        texture.HttpUri = Get<string>(2);
        // A true third argument also frees the aspect lock and resizes the widget; otherwise its
        // size stays.
        LuaToZorpLazyTexture.SnapIfAsked(texture);
    }
}
