namespace Grelvo.Platform.Engine;

/// <summary>What the engine needs of the machine to show a picture. Pixels count from the top left here.</summary>
public interface IGraphicsDevice
{
    /// <returns>A handle, never 0.</returns>
    nint CreateTexture(int width, int height);

    /// <summary>Replaces a region with RGBA rows that start <paramref name="stride"/> bytes apart.</summary>
    void UpdateTexture(nint texture, PixelRect region, ReadOnlySpan<byte> pixels, int stride);

    void DestroyTexture(nint texture);

    /// <summary>Starts a black picture of the viewport's size. False when nobody would see it.</summary>
    bool BeginFrame();

    /// <summary>Shows the picture.</summary>
    void EndFrame();

    /// <summary>Starts a picture in a temporary off-screen target, black and either opaque or transparent.</summary>
    void BeginCapture(int width, int height, bool transparent);

    /// <summary>Reads the target back as RGBA rows whose colours are multiplied by their alpha, and frees it.</summary>
    void EndCapture(Span<byte> pixels);

    /// <summary>Draws triangles; texture 0 is plain colour. Texture coordinates count from the top left too.</summary>
    void Draw(nint texture, TextureFilter filter, TextureWrap wrap, bool additive, ReadOnlySpan<Vertex> vertices,
        ReadOnlySpan<int> indices);
}
