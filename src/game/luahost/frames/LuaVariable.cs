using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>A link from a template to its script, as in <c>["u_title", "FontString", "Header/Title"]</c>.</summary>
public sealed class LuaVariable
{
    /// <summary>The field of the self table. Names that do not start with "u_" are ignored.</summary>
    [Authored]
    public string mRefName { get; set; } = "";

    [Authored]
    public ZorpScriptObject script { get; set; }

    [Authored]
    public Scenelet? mScenelet { get; set; }

    internal bool IsExposed => mRefName.StartsWith("u_", StringComparison.Ordinal);

    internal EngineObject? Target => script switch
    {
        ZorpScriptObject.InputField => mScenelet?.Get<TextInput>(),
        ZorpScriptObject.Slider => mScenelet?.Get<Slider>(),
        ZorpScriptObject.FontString => mScenelet?.Get<Label>(),
        ZorpScriptObject.CheckButton => mScenelet?.Get<Toggle>(),
        ZorpScriptObject.ZorpTexture => mScenelet?.Get<ZorpLazyTexture>(),
        ZorpScriptObject.Scenelet => mScenelet,
        _ => null,
    };
}
