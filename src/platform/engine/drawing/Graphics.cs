namespace Grelvo.Platform.Engine;

/// <summary>Draws every <see cref="IDrawSource"/>: to the screen each frame, and off screen on request.</summary>
public static class Graphics
{
    private static readonly HashSet<IDrawSource> sSources = new(ReferenceEqualityComparer.Instance);
    private static readonly GrowingArray<IDrawSource> sDrawing = new();
    private static readonly DrawList sList = new();
    private static TextureUploads? sUploads;
    private static bool sIsFreeingUndrawn;

    /// <summary>Without one nothing is drawn, and everything else goes on as usual.</summary>
    public static IGraphicsDevice? Device
    {
        get;
        set
        {
            sUploads?.FreeAll();
            sUploads = value is null ? null : new TextureUploads(value);
            field = value;
        }
    }

    /// <summary>How many the last picture took.</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>
    /// Frees the device's copies of the textures that the next picture does not draw, as when a screen has closed.
    /// Those that can be read again come back at their next draw; the others stay. The glyphs start afresh, so that
    /// the pages hold only the sizes that the next screen shows.
    /// </summary>
    public static void FreeUndrawnTextures()
    {
        sIsFreeingUndrawn = true;
        FreeingRequests++;
    }

    /// <summary>Counts the calls of <see cref="FreeUndrawnTextures"/>.</summary>
    internal static int FreeingRequests { get; private set; }

    public static void Add(IDrawSource source) => sSources.Add(source);

    public static void Remove(IDrawSource source) => sSources.Remove(source);

    /// <summary>Draws the scene as it is now into a new texture of the viewport's size.</summary>
    /// <param name="transparent">Whether what nothing covers is transparent instead of black.</param>
    /// <exception cref="InvalidOperationException">There is no device.</exception>
    public static Texture Capture(bool transparent = false)
    {
        IGraphicsDevice device = Device ?? throw new InvalidOperationException("There is no graphics device.");
        var picture = new Texture(Viewport.Width, Viewport.Height);
        device.BeginCapture(picture.Width, picture.Height, transparent);
        try
        {
            DrawScene(device);
        }
        finally
        {
            device.EndCapture(picture.FreshPixels);
        }
        DivideByAlpha(picture.FreshPixels);
        return picture;
    }

    /// <summary>Saves the scene as it is now as a PNG file, making its folder if need be.</summary>
    public static void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Capture().EncodePng());
    }

    internal static void DrawFrame()
    {
        if (Device is not { } device)
            return;
        bool isDrawn = device.BeginFrame();
        if (isDrawn)
        {
            DrawScene(device);
            device.EndFrame();
        }
        sUploads!.FinishPicture(isDrawn && sIsFreeingUndrawn);
        sIsFreeingUndrawn &= !isDrawn;
    }

    internal static void Reset()
    {
        Device = null;
        sIsFreeingUndrawn = false;
        sSources.Clear();
        Camera.Reset();
        DrawCalls = 0;
    }

    private static void DrawScene(IGraphicsDevice device)
    {
        // A source may add or remove others while it draws.
        foreach (IDrawSource source in sSources)
            sDrawing.Add(source);

        sList.Start(Viewport.Width, Viewport.Height);
        foreach (IDrawSource source in sDrawing.Items)
        {
            try
            {
                source.Draw(sList);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception);
            }
        }
        sDrawing.Clear();
        DrawCalls = sList.Flush(device, sUploads!);
    }

    private static void DivideByAlpha(Span<byte> pixels)
    {
        for (int at = 0; at < pixels.Length; at += Texture.BytesPerPixel)
        {
            int alpha = pixels[at + 3];
            if (alpha is 0 or byte.MaxValue)
                continue;
            foreach (ref byte channel in pixels.Slice(at, 3))
                channel = (byte)Math.Min(byte.MaxValue, (channel * byte.MaxValue + alpha / 2) / alpha);
        }
    }
}
