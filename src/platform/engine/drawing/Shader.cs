namespace Grelvo.Platform.Engine;

/// <summary>A <see cref="ShaderMode"/> under a name, so that it can be looked up and shipped as an asset.</summary>
public sealed class Shader : Asset
{
    /// <summary>What widgets are drawn with unless they say otherwise.</summary>
    public const string DefaultName = "Unlit/Transparent Colored";

    private static readonly Dictionary<string, Shader> sBuiltIn = [];

    public static Shader Normal { get; } = AddBuiltIn(DefaultName, ShaderMode.Normal);

    public static Shader Additive { get; } = AddBuiltIn("Unlit/Additive", ShaderMode.Additive);

    public static Shader Grey { get; } = AddBuiltIn("Unlit/GrayShader", ShaderMode.Grey);

    /// <summary>Finds a shader by name for materials and widgets; the game has it prefer what packages bring.</summary>
    public static Func<string, Shader?> Lookup { get; set; } = Find;

    [Authored]
    public ShaderMode Mode { get; set; }

    /// <summary>False for a shader that draws plain colour, so that it has no texture to show or animate.</summary>
    [Authored]
    public bool HasMainTexture { get; set; } = true;

    /// <summary>False for a shipped shader whose mode this version does not know.</summary>
    public bool IsSupported => Enum.IsDefined(Mode);

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (sBuiltIn)
            return sBuiltIn.GetValueOrDefault(name);
    }

    /// <summary>What <see cref="Lookup"/> finds; else, with an error line, <see cref="Normal"/>.</summary>
    public static Shader Resolve(string name)
    {
        if (Lookup(name) is { } shader)
            return shader;
        EngineLog.Error($"There is no shader \"{name}\", so it draws as \"{DefaultName}\".");
        return Normal;
    }

    public static Shader For(ShaderMode mode) => mode switch
    {
        ShaderMode.Additive => Additive,
        ShaderMode.Grey => Grey,
        _ => Normal,
    };

    /// <summary>Gives a further name to a mode, as the UI's shaders have many. A name keeps its first shader.</summary>
    public static Shader AddBuiltIn(string name, ShaderMode mode)
    {
        lock (sBuiltIn)
        {
            if (!sBuiltIn.TryGetValue(name, out Shader? shader))
                sBuiltIn[name] = shader = new Shader { Name = name, Mode = mode };
            return shader;
        }
    }
}
