namespace Grelvo.Platform.Engine;

/// <summary>A <see cref="ShaderMode"/> under a name, so that it can be looked up and shipped as an asset.</summary>
public sealed class Shader : Asset
{
    private static readonly Dictionary<string, Shader> sBuiltIn = [];

    public static Shader Normal { get; } = AddBuiltIn("Unlit/Transparent Colored", ShaderMode.Normal);

    public static Shader Additive { get; } = AddBuiltIn("Unlit/Additive", ShaderMode.Additive);

    public static Shader Grey { get; } = AddBuiltIn("Unlit/GrayShader", ShaderMode.Grey);

    [Authored]
    public ShaderMode Mode { get; set; }

    /// <summary>False for a shipped shader whose mode this version does not know.</summary>
    public bool IsSupported => Enum.IsDefined(Mode);

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name) => sBuiltIn.GetValueOrDefault(name);

    public static Shader For(ShaderMode mode) => mode switch
    {
        ShaderMode.Additive => Additive,
        ShaderMode.Grey => Grey,
        _ => Normal,
    };

    private static Shader AddBuiltIn(string name, ShaderMode mode) =>
        sBuiltIn[name] = new Shader { Name = name, Mode = mode };
}
