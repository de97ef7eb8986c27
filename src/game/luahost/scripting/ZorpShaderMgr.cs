using Grelvo.Assets;

namespace Grelvo.LuaHost;

/// <summary>Finds the UI's shaders, preferring those that the packages bring to the built-in ones.</summary>
public static class ZorpShaderMgr
{
    private const string Folder = "gl-shader/Zorp/";
    private const string UnlitFolder = Folder + "Unlit - ";
    private const int ClipVariants = 3;

    private static readonly Dictionary<string, string> mShader2Path = ListPackagedShaders();

    /// <summary>The shader of a name or, with <paramref name="fullPath"/>, of a package path; else null.</summary>
    public static Shader? Load(string name, bool fullPath = false)
    {
        if (fullPath)
            return PkgBundleMgr.Load<Shader>(name);

        // The packages need not have it, and the registry would log a failed load as an error.
        bool shipped = mShader2Path.TryGetValue(name, out string? path) && PkgBundleMgr.Exists(path);
        Shader? packaged = shipped ? PkgBundleMgr.Load<Shader>(path!) : null;
        return packaged is { IsSupported: true } ? packaged : Shader.Find(name);
    }

    /// <summary>The shader that draws widgets in grey or, for false, the usual one.</summary>
    public static Shader LoadGrey(bool isGrey) => Load(isGrey ? "Unlit/GrayShader" : "Unlit/Transparent Colored")!;

    /// <summary>
    /// The UI's shader names and where a package keeps each. Every name also becomes a built-in shader of the mode
    /// that draws it here, for when no package brings it. There are no premultiplied ones: the renderer blends
    /// straight alpha only, and all our pictures have it.
    /// </summary>
    private static Dictionary<string, string> ListPackagedShaders()
    {
        var paths = new Dictionary<string, string>();

        void Add(string name, string path, ShaderMode mode)
        {
            paths[name] = path;
            Shader.AddBuiltIn(name, mode);
        }

        void AddFamily(string name, string folder, int variants, ShaderMode mode = ShaderMode.Normal)
        {
            Add("Unlit/" + name, folder + name, mode);
            for (int variant = 1; variant <= variants; variant++)
                Add($"Hidden/Unlit/{name} {variant}", $"{folder}{name} {variant}", mode);
        }

        Add("Unlit/Transparent Colored (Packed) (TextureClip)", UnlitFolder + "Transparent Colored (Packed) (TextureClip)",
            ShaderMode.Normal);
        Add("Hidden/TALVIK/TextOutline 1", Folder + "TALVIK - TextOutline 1", ShaderMode.Normal);
        // Brightening is adding light.
        AddFamily("BrightShader", Folder, ClipVariants, ShaderMode.Additive);
        AddFamily("GrayShader", Folder, ClipVariants, ShaderMode.Grey);
        AddFamily("Transparent Masked", UnlitFolder, ClipVariants);
        AddFamily("Transparent Packed", UnlitFolder, ClipVariants);
        AddFamily("TextShadow", UnlitFolder, 1);
        foreach (string name in (string[])["Text", "Transparent Colored"])
        {
            AddFamily(name, UnlitFolder, ClipVariants);
            Add($"Hidden/Unlit/{name} (TextureClip)", $"{UnlitFolder}{name} (TextureClip)", ShaderMode.Normal);
        }
        return paths;
    }
}
