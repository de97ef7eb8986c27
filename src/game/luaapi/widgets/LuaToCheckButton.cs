/*
 * Registers the Lua functions of a toggle. Its own accessors fetch the toggle from argument 1
 * through Self, which raises a Lua error when there is none; OnlySelf also demands that nothing
 * else was passed, so a stray argument raises a usage error.
 */
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "CheckButton": a toggle.</summary>
public static class LuaToCheckButton
{
    public static void Register()
    {
        using (RgsClass<Toggle, Component>("CheckButton"))
        {
            FunctionX("GetChecked", L => Put(OnlySelf(L, "GetChecked").Value));
            // The new state is argument 2, after the toggle itself; the number of arguments is not
            // checked here.
            FunctionX("SetChecked", () => Self("SetChecked").Value = Get<bool>(2));
            // Gives null to Put when the active sprite is no SpriteWidget.
            FunctionX("GetCheckedTexture", L => Put(OnlySelf(L, "GetCheckedTexture").ActiveSprite as SpriteWidget));
            FunctionX("Enable", L => SetInteractable(L, "Enable", true));
            FunctionX("Disable", L => SetInteractable(L, "Disable", false));
            LuaToScriptObject.RegisterControlFunctions();
            FunctionX("GetLazyTexture", LuaToScenelet.GO_GetZorpLazyTexture);
            LuaToScenelet.RegisterIndexProperty();
            LuaToScenelet.RegisterDepthProperty();
        }
    }

    private static int SetInteractable(LuaStack L, string method, bool interactable)
    {
        // Raises before anything changes if there are extra arguments.
        OnlySelf(L, method, shownArguments: "\"void\"").Interactable = interactable;
        return 0;
    }

    /// <summary>The toggle, for a method that takes nothing else.</summary>
    private static Toggle OnlySelf(LuaStack L, string method, string shownArguments = "") =>
        L.Top == 1 ? Self(method) : throw new LuaError($"Usage: {method}({shownArguments})");

    private static Toggle Self(string method) =>
        Get<Toggle>(1) ?? throw new LuaError("invalid arguments to method: CheckButton:" + method);
}
