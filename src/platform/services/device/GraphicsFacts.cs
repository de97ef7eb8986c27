namespace Grelvo.Platform.Services;

/// <summary>What a renderer knows of its graphics device; a figure it cannot tell is 0.</summary>
public sealed record GraphicsFacts(
    string Name, string Vendor, string Version, int MemoryMegabytes = 0, int ShaderLevel = 0,
    int LargestTextureSide = 0, float DotsPerInch = 0);
