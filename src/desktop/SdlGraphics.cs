using System.Runtime.InteropServices;
using Grelvo.Platform.Services;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>Draws through an SDL renderer: a window's, or a software one that needs no display.</summary>
public sealed unsafe partial class SdlGraphics : IGraphicsDevice, IDisposable
{
    /// <summary>The C library's setting of the size from which a block has pages of its own.</summary>
    private const int MappingThresholdSetting = -3;

    /// <summary>The C library's initial value of that setting.</summary>
    private const int MappingThreshold = 128 << 10;

    /// <summary>Waiting for a display that is slower than this would slow the game down.</summary>
    private const float SlowestSyncedRate = Clock.FramesPerSecond - 1;

    /// <summary>In pixels. The software renderer multiplies a triangle's area by texel positions in 32 bits.</summary>
    private const float LargestSoftwareArea = 1 << 16;

    /// <summary>A triangle this large is a mistake, and not worth splitting into thousands.</summary>
    private const float HopelessArea = 1 << 28;

    private const float UnscaledDotsPerInch = 96;

    private readonly SDL_Renderer* mRenderer;
    private readonly SdlWindow? mWindow;
    private readonly bool mIsSoftware;

    /// <summary>The software renderer must have a surface of its own, though only captures are ever drawn.</summary>
    private readonly SDL_Surface* mSurface;

    private SDL_Texture* mCapture;
    private bool mIsSynced;
    private bool mIsDrawing;

    /// <summary>Captures are drawn this many times as wide and high, and then shrunk.</summary>
    private int mOversampling = 1;

    /// <summary>
    /// Without a graphics card the renderer keeps its textures in the C library's heap. Left to itself, the library
    /// raises the size from which a block has pages of its own to the largest block freed so far, and afterwards keeps
    /// freed textures in the heap; with the size fixed, a texture that is freed goes back to the system.
    /// </summary>
    static SdlGraphics()
    {
        try
        {
            _ = mallopt(MappingThresholdSetting, MappingThreshold);
        }
        catch (Exception problem) when (problem is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library keeps its own ways.
        }
    }

    private SdlGraphics(SDL_Renderer* renderer, SdlWindow? window, SDL_Surface* surface)
    {
        mRenderer = renderer is null ? throw SdlException.Last("start a renderer") : renderer;
        mWindow = window;
        mSurface = surface;
        mIsSoftware = SDL_GetRendererName(renderer) == "software";
    }

    internal GraphicsFacts Facts => new(SDL_GetRendererName(mRenderer) ?? "", SDL_GetCurrentVideoDriver() ?? "",
        $"SDL {SDL_VERSIONNUM_MAJOR(SDL_GetVersion())}.{SDL_VERSIONNUM_MINOR(SDL_GetVersion())}",
        LargestTextureSide: (int)SDL_GetNumberProperty(
            SDL_GetRendererProperties(mRenderer), SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 0),
        DotsPerInch: UnscaledDotsPerInch * SDL_GetDisplayContentScale(SDL_GetPrimaryDisplay()));

    /// <summary>
    /// A device for tests and tools. Frames cost nothing, as only <see cref="Graphics.Capture"/> and
    /// <see cref="Graphics.SaveScreenshot"/> draw.
    /// </summary>
    /// <param name="isSmooth">
    /// The software renderer does not filter, and snaps corners to pixels. This makes up for it, at a price in time.
    /// </param>
    public static SdlGraphics Offscreen(bool isSmooth = false)
    {
        SDL_Surface* surface = SDL_CreateSurface(1, 1, SDL_PIXELFORMAT_RGBA32);
        return new SdlGraphics(SDL_CreateSoftwareRenderer(surface), null, surface) { mOversampling = isSmooth ? 2 : 1 };
    }

    internal static SdlGraphics For(SdlWindow window) =>
        new(SDL_CreateRenderer(window.Handle, (byte*)null), window, null);

    public nint CreateTexture(int width, int height) =>
        (nint)Create(width, height, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC);

    public void UpdateTexture(nint texture, PixelRect region, ReadOnlySpan<byte> pixels, int stride)
    {
        SDL_Rect area = ToSdl(region);
        fixed (byte* start = pixels)
            SDL_UpdateTexture((SDL_Texture*)texture, &area, (nint)start, stride);
    }

    public void DestroyTexture(nint texture) => SDL_DestroyTexture((SDL_Texture*)texture);

    public bool BeginFrame()
    {
        if (mWindow is null || mWindow.IsMinimized)
            return false;
        SetSynced(mWindow.RefreshRate >= SlowestSyncedRate);
        SDL_Rect picture = ToSdl(mWindow.Picture);
        SDL_SetRenderViewport(mRenderer, &picture);
        Clear(byte.MaxValue);
        mIsDrawing = true;
        return true;
    }

    public void EndFrame()
    {
        SDL_RenderPresent(mRenderer);
        mIsDrawing = false;
    }

    /// <summary>Whether a picture for the window has had anything in it yet.</summary>
    public bool HasShownAnything { get; private set; }

    public void BeginCapture(int width, int height, bool transparent)
    {
        mCapture = Create(width * mOversampling, height * mOversampling, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET);
        SDL_SetRenderTarget(mRenderer, mCapture);
        SDL_SetRenderScale(mRenderer, mOversampling, mOversampling);
        Clear(transparent ? byte.MinValue : byte.MaxValue);
    }

    public void EndCapture(Span<byte> pixels)
    {
        SDL_Surface* read = SDL_RenderReadPixels(mRenderer, null);
        SDL_SetRenderTarget(mRenderer, null);
        SDL_DestroyTexture(mCapture);
        if (read is not null && mOversampling > 1)
            read = Shrink(read);
        if (read is null)
            throw SdlException.Last("read the picture back");

        int stride = read->w * Texture.BytesPerPixel;
        fixed (byte* target = pixels[..(stride * read->h)])
        {
            SDL_ConvertPixels(read->w, read->h, read->format, read->pixels, read->pitch,
                SDL_PIXELFORMAT_RGBA32, (nint)target, stride);
        }
        SDL_DestroySurface(read);
    }

    public void Draw(nint texture, TextureFilter filter, TextureWrap wrap, bool additive, ReadOnlySpan<Vertex> vertices,
        ReadOnlySpan<int> indices)
    {
        HasShownAnything |= mIsDrawing;
        SDL_BlendMode blend = additive ? SDL_BlendMode.SDL_BLENDMODE_ADD : SDL_BlendMode.SDL_BLENDMODE_BLEND;
        if (texture == 0)
            SDL_SetRenderDrawBlendMode(mRenderer, blend);
        else
            Prepare((SDL_Texture*)texture, filter, wrap, blend);

        if (mIsSoftware && texture != 0)
            DrawInSoftware(texture, vertices, indices);
        else
            DrawTriangles(texture, vertices, indices);
    }

    /// <summary>
    /// The software renderer drops very large triangles, and loses a quarter turn when it takes two triangles for an
    /// upright picture. Both kinds are given to it one by one.
    /// </summary>
    private void DrawInSoftware(nint texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        int start = 0;
        for (int at = 0; at < indices.Length; at += 3)
        {
            Vertex a = vertices[indices[at]], b = vertices[indices[at + 1]], c = vertices[indices[at + 2]];
            if (!IsTooLarge(a, b, c) && !IsOnItsSide(a, b) && !IsOnItsSide(b, c) && !IsOnItsSide(c, a))
                continue;

            DrawTriangles(texture, vertices, indices[start..at]);
            DrawAlone(texture, a, b, c);
            start = at + 3;
        }
        DrawTriangles(texture, vertices, indices[start..]);
    }

    private void DrawAlone(nint texture, Vertex a, Vertex b, Vertex c)
    {
        if (!IsTooLarge(a, b, c))
        {
            DrawTriangles(texture, [a, b, c], [0, 1, 2]);
            return;
        }

        Vertex ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
        DrawAlone(texture, a, ab, ca);
        DrawAlone(texture, ab, b, bc);
        DrawAlone(texture, ca, bc, c);
        DrawAlone(texture, ab, bc, ca);
    }

    /// <summary>Gives a smaller surface in exchange.</summary>
    private SDL_Surface* Shrink(SDL_Surface* large)
    {
        SDL_Surface* small = SDL_ScaleSurface(
            large, large->w / mOversampling, large->h / mOversampling, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_DestroySurface(large);
        return small;
    }

    private static Vertex Middle(Vertex a, Vertex b) =>
        new((a.Position + b.Position) / 2, (a.Uv + b.Uv) / 2, Color.Lerp(a.Color, b.Color, 0.5f));

    private bool IsTooLarge(Vertex a, Vertex b, Vertex c) =>
        MathF.Abs(Vector2.Cross(b.Position - a.Position, c.Position - a.Position)) / 2 * mOversampling * mOversampling
            is > LargestSoftwareArea and < HopelessArea;

    /// <summary>Whether the texture's horizontal axis runs along an upright edge.</summary>
    private static bool IsOnItsSide(Vertex from, Vertex to) =>
        from.Position.X == to.Position.X && from.Uv.X != to.Uv.X;

    private void DrawTriangles(nint texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.IsEmpty)
            return;

        fixed (Vertex* first = vertices)
        fixed (int* firstIndex = indices)
        {
            // A vertex is eight floats: its position, its texture coordinates and its colour.
            var floats = (float*)first;
            SDL_RenderGeometryRaw(mRenderer, (SDL_Texture*)texture, floats, sizeof(Vertex), (SDL_FColor*)(floats + 4),
                sizeof(Vertex), floats + 2, sizeof(Vertex), vertices.Length, (nint)firstIndex, indices.Length,
                sizeof(int));
        }
    }

    /// <summary>Only after the engine has stopped, which frees its textures.</summary>
    public void Dispose()
    {
        SDL_DestroyRenderer(mRenderer);
        SDL_DestroySurface(mSurface);
    }

    private static SDL_Rect ToSdl(PixelRect rect) => new() { x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height };

    private SDL_Texture* Create(int width, int height, SDL_TextureAccess access)
    {
        SDL_Texture* texture = SDL_CreateTexture(mRenderer, SDL_PIXELFORMAT_RGBA32, access, width, height);
        return texture is null ? throw SdlException.Last($"make a texture of {width} x {height} pixels") : texture;
    }

    private void SetSynced(bool isSynced)
    {
        if (isSynced != mIsSynced)
            SDL_SetRenderVSync(mRenderer, isSynced ? 1 : 0);
        mIsSynced = isSynced;
    }

    private void Clear(byte alpha)
    {
        SDL_SetRenderDrawColor(mRenderer, 0, 0, 0, alpha);
        SDL_RenderClear(mRenderer);
    }

    private void Prepare(SDL_Texture* texture, TextureFilter filter, TextureWrap wrap, SDL_BlendMode blend)
    {
        SDL_SetTextureBlendMode(texture, blend);
        SDL_SetTextureScaleMode(texture,
            filter == TextureFilter.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_TextureAddressMode addressing = wrap is TextureWrap.Repeat or TextureWrap.Mirror
            ? SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP
            : SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP;
        SDL_SetRenderTextureAddressMode(mRenderer, addressing, addressing);
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int setting, int value);
}
