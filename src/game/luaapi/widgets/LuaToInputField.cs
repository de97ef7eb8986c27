/*
 * Exposes a text input to scripts: methods and a read-write property all fetch their object
 * through Self, which raises a Lua error when position 1 holds no TextInput.
 */
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "InputField": a line of text that the player edits.</summary>
public static class LuaToInputField
{
    public static void Register()
    {
        using (RgsClass<TextInput, Component>("InputField"))
        {
            FunctionX("GetTextField", _ => Put(Self(":GetFontString").Label));
            FunctionX("Enable", L => SetInteractable(L, "Enable", true));
            FunctionX("Disable", L => SetInteractable(L, "Disable", false));
            LuaToScriptObject.RegisterControlFunctions();
            // On assignment the new value is at position 3, after the object and the key; null is
            // stored as an empty string.
            PropertyX("text", _ => Put(Self(".text").Value), () => Self(".text").Value = Get<string>(3) ?? "");
        }
    }

    private static int SetInteractable(LuaStack L, string method, bool interactable)
    {
        luaL_argcheck(L, 1, $"Usage: {method}(\"void\")");
        Self(":" + method).Interactable = interactable;
        return 0;
    }

    /// <summary>
    /// Callers include the separator, so ":Enable" ends the message as "InputField:Enable" and
    /// ".text" as "InputField.text".
    /// </summary>
    private static TextInput Self(string member) =>
        Get<TextInput>(1) ?? throw new LuaError("invalid arguments to method: InputField" + member);
}
