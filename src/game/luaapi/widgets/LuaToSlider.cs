/*
 * Binds a slider to scripts, borrowing its methods from other binding classes and defining only
 * its two properties here, both of which resolve the object through Self.
 */
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua class "Slider".</summary>
public static class LuaToSlider
{
    public static void Register()
    {
        using (RgsClass<Slider, Component>("Slider"))
        {
            FunctionX("SetVisible", LuaToScriptObject.SetVisible);
            FunctionX("GetFontString", LuaToScenelet.GO_GetFontString);
            FunctionX("GetTexture", LuaToScenelet.GO_GetZorpTexture);
            FunctionX("Enable", LuaToInteractable.Enable);
            FunctionX("Disable", LuaToInteractable.Disable);
            // Self runs before position 3 is read, so a wrong object is reported ahead of a wrong
            // value.
            PropertyX("value", _ => Put(Self("value").Value), () => Self("value").Value = Get<float>(3));
            // The null getter leaves this property without a read function; assigning goes through
            // the slider's Changed event.
            PropertyX("OnValueChanged", null, () => EventDelegate_Set(Self("OnValueChanged").Changed));
        }
    }

    private static Slider Self(string property) =>
        Get<Slider>(1) ?? throw new LuaError("invalid arguments to method: Slider." + property);
}
