/*
 * Binds a sprite widget to scripts, mostly with functions shared by other widget classes.
 * SetTexture and SetDrawFlip are its own, and SetDrawFlip is also registered by
 * LuaToZorpLazyTexture, so a change to it affects both classes.
 */
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "TextureGraphic": a widget that shows a sprite.</summary>
public static class LuaToTexture
{
    public static void Register()
    {
        using (RgsClass<SpriteWidget, Component>("TextureGraphic"))
        {
            ClassType<SpriteWidget>();
            FunctionX("SetTexture", SetTexture);
            FunctionX("SetVisible", LuaToScriptObject.SetVisible);
            FunctionX("SetPosition", LuaToScenelet.GO_SetPosition);
            FunctionX("GetPosition", LuaToScenelet.GO_GetPosition);
            FunctionX("SetDrawFlip", SetDrawFlip);
            FunctionX("SetBaseOnWidth", LuaToScriptObject.SetBaseOnWidth);
            FunctionX("SetBaseOnHeight", LuaToScriptObject.SetBaseOnHeight);
            FunctionX("Enable", LuaToInteractable.Enable);
            FunctionX("Disable", LuaToInteractable.Disable);
            LuaToScenelet.RegisterIndexProperty();
        }
    }

    /// <summary>
    /// Works on ImageWidget because two widget classes share it. A null widget skips the whole
    /// assignment without an error, and numbers below None or above Both become the nearer of the
    /// two.
    /// </summary>
    public static void SetDrawFlip() =>
        Get<ImageWidget>(1)?.Flip = (Flip)Math.Clamp(Get<int>(2), (int)Flip.None, (int)Flip.Both);

    private static void SetTexture()
    {
        SpriteWidget widget = Require<SpriteWidget>(1, "invalid arguments to method TextureGraphic:SetTexture");
        // The name must be set before SnapIfAsked, which sizes the widget to the new picture.
        widget.SpriteName = Get<string>(2) ?? "";
        LuaToZorpLazyTexture.SnapIfAsked(widget);
    }
}
