using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "ZorpLazyTexture", a widget that shows a texture by its asset name.</summary>
public static class LuaToZorpLazyTexture
{
    public static void Register()
    {
        using (RgsClass<ZorpLazyTexture, Component>("ZorpLazyTexture"))
        {
            ClassType<ZorpLazyTexture>();
            FunctionX("SetTexture", SetTexture);
            FunctionX("SetTextureColor", SetTextureColor);
            FunctionX("SetFillAmount", () => Self("SetFillAmount").FillAmount = Get<float>(2));
            FunctionX("SetGrayscale", () => Self("SetGrayscale").Shader = ZorpShaderMgr.LoadGrey(Get<bool>(2)));
            FunctionX("SetDrawFlip", LuaToTexture.SetDrawFlip);
            RegisterWidgetFunctions();
            LuaToScenelet.RegisterIndexProperty();
        }
    }

    /// <summary>Adds what both texture widgets can do to the class that is open.</summary>
    internal static void RegisterWidgetFunctions()
    {
        FunctionX("SetVisible", LuaToScriptObject.SetVisible);
        FunctionX("SetPosition", LuaToScenelet.GO_SetPosition);
        FunctionX("GetPosition", LuaToScenelet.GO_GetPosition);
        FunctionX("SetDrawDepth", LuaToScriptObject.SetDrawDepth);
        FunctionX("SetDrawAlpha", LuaToScriptObject.SetDrawAlpha);
        FunctionX("SetBaseOnWidth", LuaToScriptObject.SetBaseOnWidth);
        FunctionX("SetBaseOnHeight", LuaToScriptObject.SetBaseOnHeight);
    }

    /// <summary>When the flag after a new picture's name says so, gives the widget that picture's size.</summary>
    internal static void SnapIfAsked(Widget widget)
    {
        if (!Get<bool>(3))
            return;
        widget.AspectLock = AspectLock.Free;
        widget.MakePixelPerfect();
    }

    private static ZorpLazyTexture Self(string method) =>
        Require<ZorpLazyTexture>(1, "invalid arguments to method: ZorpLazyTexture:", method);

    private static void SetTexture()
    {
        ZorpLazyTexture texture = Self(nameof(SetTexture));
        texture.fileUri = Get<string>(2);
        SnapIfAsked(texture);
    }

    private static int SetTextureColor(LuaStack L)
    {
        Self(nameof(SetTextureColor)).Color = LuaRuntimeMgr.GetColor(L, 2);
        return 0;
    }
}
