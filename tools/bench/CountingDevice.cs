namespace Grelvo.Bench;

/// <summary>Has every frame drawn, and only counts.</summary>
internal sealed class CountingDevice : IGraphicsDevice
{
    private nint mLastHandle;

    /// <summary>How many textures the device holds.</summary>
    public int Textures { get; private set; }

    public int Quads { get; private set; }

    /// <summary>Handles are never given again, so no two textures held at once share one.</summary>
    public nint CreateTexture(int width, int height)
    {
        Textures++;
        return ++mLastHandle;
    }

    public void UpdateTexture(nint texture, PixelRect region, ReadOnlySpan<byte> pixels, int stride) { }

    public void DestroyTexture(nint texture) => Textures--;

    public bool BeginFrame()
    {
        Quads = 0;
        return true;
    }

    public void EndFrame() { }

    public void BeginCapture(int width, int height, bool transparent) { }

    public void EndCapture(Span<byte> pixels) { }

    public void Draw(nint texture, TextureFilter filter, TextureWrap wrap, bool additive,
        ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) => Quads += indices.Length / 6;
}
