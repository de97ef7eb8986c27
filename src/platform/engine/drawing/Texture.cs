using System.Buffers;

namespace Grelvo.Platform.Engine;

/// <summary>
/// A picture in main memory: RGBA with straight alpha, top row first. It can be made on any thread and needs no
/// graphics device; what has changed is uploaded when it is next drawn.
/// </summary>
public sealed class Texture : Asset
{
    public const int BytesPerPixel = 4;
    public const int MaxSide = 8192;

    /// <summary>How much of a lazy texture is in main memory at once, on its way to the device.</summary>
    private const int StripBytes = 1 << 18;

    private byte[]? mPixels;
    private Func<Stream>? mOpen;
    private Texture? mGrey;

    /// <summary>Rows that a worker reads for the next upload.</summary>
    private PreparedCopy? mPrepared;

    /// <summary>Reads its original's pixels, so only on the main thread.</summary>
    private bool mIsGreyTwin;

    /// <summary>What has been written to a texture that keeps no pixels, and waits for the next upload.</summary>
    private List<(PixelRect Region, byte[] Rows)>? mPatches;

    /// <summary>A transparent texture.</summary>
    public Texture(int width, int height)
    {
        if (!IsValidSize(width, height))
            throw new ArgumentException($"A texture cannot be {width} x {height} pixels.");
        Width = width;
        Height = height;
    }

    /// <summary>
    /// A texture that reads its rows from the stream that <paramref name="open"/> gives whenever they are needed, and
    /// keeps none in main memory once they are uploaded.
    /// </summary>
    public Texture(int width, int height, Func<Stream> open) : this(width, height) => mOpen = open;

    public int Width { get; }

    public int Height { get; }

    public PixelRect Bounds => new(0, 0, Width, Height);

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>How many of its pixels make one UI unit.</summary>
    public float PixelsPerUnit { get; set; } = 1;

    /// <summary>
    /// False for a texture that is only written and drawn, such as a page of glyphs: it starts transparent, what is
    /// written waits only for the next upload, and then its pixels live in the device alone. Its pixels cannot be read,
    /// it is its own grey twin, as its colour is white, and it is destroyed when the device lets go of its copy.
    /// </summary>
    public bool KeepsPixels { get; init; } = true;

    public ReadOnlySpan<byte> Pixels => Data;

    /// <summary>The device's copy, or 0 while there is none.</summary>
    internal nint Handle { get; set; }

    /// <summary>The size of the device's copy, which a screen picture may have smaller than its own.</summary>
    internal (int Width, int Height) CopySize { get; set; }

    /// <summary>The most texels that a draw has asked of a screen picture.</summary>
    internal Vector2 WantedSize { get; set; }

    /// <summary>The number of the last picture that drew with the device's copy.</summary>
    internal int DrawnPicture { get; set; }

    /// <summary>Whether the device's copy can be dropped, as the rows can be read again from their source.</summary>
    internal bool CanReload => mOpen is not null;

    /// <summary>
    /// Whether a sprite shows only a part of it, as on a page of several. Such a texture is never shrunk, as each part's
    /// edges would take in what lies beside them. A grey twin has no sprites of its own, so it is never shrunk either.
    /// </summary>
    internal bool HasParts { get; set; }

    /// <summary>
    /// A loaded picture, drawn whole, that covers the whole design screen: a backdrop. It is never shown larger than drawn, so the
    /// device need hold no more texels of it than the draws ask for.
    /// </summary>
    internal bool IsScreenPicture => CanReload && !HasParts && !mIsGreyTwin
        && Width >= Viewport.DesignWidth * PixelsPerUnit && Height >= Viewport.DesignHeight * PixelsPerUnit;

    /// <summary>Where the device's copy is out of date.</summary>
    internal PixelRect Changed { get; set; }

    /// <summary>For filling a texture that nothing has drawn yet.</summary>
    internal Span<byte> FreshPixels => Data;

    private int Stride => Width * BytesPerPixel;

    private byte[] Data => mPixels ??= Load();

    /// <summary>Copies rows of raw pixels, top row first. Bytes after the last row (mip levels) are ignored.</summary>
    /// <exception cref="InvalidDataException">The size or format is unusable, or the data too short.</exception>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> data,
        PixelFormat format = PixelFormat.Rgba)
    {
        if (!IsValidSize(width, height) || data.Length < width * height * SizeOf(format))
            throw new InvalidDataException($"{data.Length} bytes are no {format} picture of {width} x {height}.");
        var texture = new Texture(width, height);
        texture.SetPixels(texture.Bounds, data, format);
        return texture;
    }

    /// <summary>Reads a PNG or JPEG file's content.</summary>
    /// <exception cref="InvalidDataException">It is not a whole picture.</exception>
    public static Texture Decode(ReadOnlySpan<byte> file) => ImageCodec.Decode(file);

    public byte[] EncodePng() => ImageCodec.EncodePng(this);

    public byte[] EncodeJpeg(int quality) => ImageCodec.EncodeJpeg(this, quality);

    /// <summary>Replaces a region with tightly packed rows, top row first.</summary>
    public void SetPixels(PixelRect region, ReadOnlySpan<byte> data, PixelFormat format = PixelFormat.Rgba)
    {
        CheckInside(region);
        int stride = region.Width * SizeOf(format);
        ArgumentOutOfRangeException.ThrowIfLessThan(data.Length, stride * region.Height, nameof(data));
        byte[]? patch = KeepsPixels ? null : new byte[region.Width * region.Height * BytesPerPixel];
        int patchStride = region.Width * BytesPerPixel;
        for (int row = 0; row < region.Height; row++)
        {
            Expand(data.Slice(row * stride, stride), format,
                patch is null ? Row(region, row) : patch.AsSpan(row * patchStride, patchStride));
        }
        if (patch is not null)
            (mPatches ??= []).Add((region, patch));
        Changed = Changed.Union(region);
        mGrey = null;
        mOpen = null;
        mPrepared?.Dispose();
        mPrepared = null;
    }

    public Color GetPixel(int x, int y)
    {
        var region = new PixelRect(x, y, 1, 1);
        CheckInside(region);
        Span<byte> pixel = Row(region, 0);
        return Color.FromBytes(pixel[0], pixel[1], pixel[2], pixel[3]);
    }

    public void SetPixel(int x, int y, Color color) =>
        SetPixels(new PixelRect(x, y, 1, 1), [ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)]);

    /// <summary>A new texture holding a region of this one.</summary>
    public Texture Crop(PixelRect region)
    {
        CheckInside(region);
        var part = new Texture(region.Width, region.Height);
        for (int row = 0; row < region.Height; row++)
            Row(region, row).CopyTo(part.Row(part.Bounds, row));
        return part;
    }

    /// <summary>A region as texture coordinates, which count from the bottom left.</summary>
    public Rect ToUv(PixelRect region) => new(
        (float)region.X / Width, 1 - (float)region.Bottom / Height,
        (float)region.Width / Width, (float)region.Height / Height);

    internal static bool IsValidSize(int width, int height) =>
        width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;

    /// <summary>The colourless twin that <see cref="ShaderMode.Grey"/> draws with.</summary>
    internal Texture Greyed() => !KeepsPixels
        ? this
        : mGrey ??= new Texture(Width, Height, OpenGreyPixels)
        {
            Name = Name,
            Filter = Filter,
            Wrap = Wrap,
            mIsGreyTwin = true,
        };

    internal static float Brightness(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Starts reading the rows of a device's copy of that size on a worker thread, when they are to be read from the
    /// source, so that several textures are read at once and the main thread only hands them over. Nothing else may
    /// touch the source meanwhile: a grey twin reads its original, and is read when it is uploaded.
    /// </summary>
    internal void Prepare((int Width, int Height) size)
    {
        if (mOpen is not { } open || mIsGreyTwin || mPrepared is not null)
            return;
        mPrepared = PreparedCopy.Start(size, rows => ReadInto(rows, open, size));
    }

    /// <summary>Brings the device's copy up to date.</summary>
    /// <param name="isNew">Whether the device's copy has just been made, and holds nothing yet.</param>
    internal void Upload(IGraphicsDevice device, bool isNew)
    {
        if (!KeepsPixels)
            UploadPatches(device, isNew);
        else if (mOpen is null)
            device.UpdateTexture(Handle, Changed, Pixels[(Changed.Y * Stride + Changed.X * BytesPerPixel)..], Stride);
        else if (TakePrepared() is { } prepared)
            UploadPrepared(device, prepared);
        else
            ReadCopy(mOpen, CopySize, (region, rows, stride) => device.UpdateTexture(Handle, region, rows, stride));
        Changed = default;
        ReleasePixels();
    }

    /// <summary>What <see cref="Prepare"/> has read for a copy of the size now wanted; any other is let go.</summary>
    private PreparedCopy? TakePrepared()
    {
        PreparedCopy? prepared = mPrepared;
        mPrepared = null;
        if (prepared is null || prepared.Size == CopySize)
            return prepared;
        prepared.Dispose();
        return null;
    }

    private unsafe void UploadPrepared(IGraphicsDevice device, PreparedCopy prepared)
    {
        using (prepared)
        {
            int stride = CopySize.Width * BytesPerPixel;
            var rows = new ReadOnlySpan<byte>((void*)prepared.Rows.Result, stride * CopySize.Height);
            device.UpdateTexture(Handle, new PixelRect(0, 0, CopySize.Width, CopySize.Height), rows, stride);
        }
    }

    private void UploadPatches(IGraphicsDevice device, bool isNew)
    {
        if (isNew)
        {
            byte[] clear = ArrayPool<byte>.Shared.Rent(StripBytes);
            int rows = Math.Max(1, StripBytes / Stride);
            Array.Clear(clear);
            for (int top = 0; top < Height; top += rows)
            {
                var region = new PixelRect(0, top, Width, Math.Min(rows, Height - top));
                device.UpdateTexture(Handle, region, clear.AsSpan(0, region.Height * Stride), Stride);
            }
            ArrayPool<byte>.Shared.Return(clear);
        }
        if (mPatches is null)
            return;
        foreach ((PixelRect region, byte[] rows) in mPatches)
            device.UpdateTexture(Handle, region, rows, region.Width * BytesPerPixel);
        mPatches.Clear();
    }

    private unsafe void ReadInto(nint rows, Func<Stream> open, (int Width, int Height) size)
    {
        int stride = size.Width * BytesPerPixel;
        ReadCopy(open, size, (region, strip, _) =>
            strip.CopyTo(new Span<byte>((byte*)rows + region.Y * stride, strip.Length)));
    }

    /// <summary>
    /// Reads the rows from the source a strip at a time, shrinking them to a smaller copy on the way, and hands each
    /// strip of the copy on: top row first, tightly packed. A source that fails leaves the rest transparent.
    /// </summary>
    private void ReadCopy(Func<Stream> open, (int Width, int Height) size, RowSink sink)
    {
        RowShrinker? shrinker = size == (Width, Height) ? null : new RowShrinker(Width, Height, size.Width, size.Height);
        int stride = size.Width * BytesPerPixel;
        int rowsIn = Math.Max(1, StripBytes / Stride), rowsOut = Math.Max(1, StripBytes / stride);
        byte[] strip = ArrayPool<byte>.Shared.Rent(rowsIn * Stride);
        byte[]? shrunk = shrinker is null ? null : ArrayPool<byte>.Shared.Rent(rowsOut * stride);
        Stream? source = null;
        bool isSound = true;
        int first = 0;
        for (int top = 0; top < Height; top += rowsIn)
        {
            Span<byte> rows = strip.AsSpan(0, Math.Min(rowsIn, Height - top) * Stride);
            isSound = isSound && TryRead(open, ref source, rows);
            if (!isSound)
                rows.Clear();
            if (shrinker is null)
            {
                sink(new PixelRect(0, top, Width, rows.Length / Stride), rows, Stride);
                continue;
            }
            for (int at = 0; at < rows.Length; at += Stride)
            {
                int row = shrinker.Add(rows.Slice(at, Stride), shrunk.AsSpan((shrinker.Finished - first) * stride));
                if (row < 0 || (row - first + 1 < rowsOut && row + 1 < shrinker.Height))
                    continue;
                var region = new PixelRect(0, first, shrinker.Width, row + 1 - first);
                sink(region, shrunk.AsSpan(0, region.Height * stride), stride);
                first = row + 1;
            }
        }
        source?.Dispose();
        ArrayPool<byte>.Shared.Return(strip);
        if (shrunk is not null)
            ArrayPool<byte>.Shared.Return(shrunk);
    }

    /// <summary>Lets go of pixels that can be loaded again.</summary>
    private void ReleasePixels()
    {
        if (mOpen is not null)
            mPixels = null;
    }

    /// <summary>Sprites may go on naming a destroyed texture, which must not keep its pixels alive.</summary>
    protected override void OnDestroy()
    {
        if (mGrey != this)
            mGrey?.DestroyNow();
        mPrepared?.Dispose();
        (mPixels, mOpen, mGrey, mPatches, mPrepared) = (null, null, null, null, null);
    }

    private byte[] Load()
    {
        byte[] pixels = new byte[Height * Stride];
        Stream? source = null;
        if (mOpen is not null && !TryRead(mOpen, ref source, pixels))
            Array.Clear(pixels);
        source?.Dispose();
        return pixels;
    }

    /// <summary>Opens the source if need be. One that fails is reported, and what it owed stays transparent.</summary>
    private bool TryRead(Func<Stream> open, ref Stream? source, Span<byte> rows)
    {
        try
        {
            (source ??= open()).ReadExactly(rows);
            return true;
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException)
        {
            EngineLog.Exception(exception, this);
            return false;
        }
    }

    private MemoryStream OpenGreyPixels()
    {
        byte[] pixels = [.. Data];
        ReleasePixels();
        for (int at = 0; at < pixels.Length; at += BytesPerPixel)
            pixels.AsSpan(at, 3).Fill((byte)Brightness(pixels[at], pixels[at + 1], pixels[at + 2]));
        return new MemoryStream(pixels);
    }

    private Span<byte> Row(PixelRect region, int row) =>
        Data.AsSpan(((region.Y + row) * Width + region.X) * BytesPerPixel, region.Width * BytesPerPixel);

    private void CheckInside(PixelRect region)
    {
        if ((region.X | region.Y | region.Width | region.Height) < 0 || region.Right > Width || region.Bottom > Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"{region} is outside {Width} x {Height} pixels.");
    }

    private static int SizeOf(PixelFormat format) => format switch
    {
        PixelFormat.Rgba => 4,
        PixelFormat.Rgb => 3,
        PixelFormat.Alpha => 1,
        _ => throw new InvalidDataException($"Pixel format {(int)format} is not supported."),
    };

    private static void Expand(ReadOnlySpan<byte> source, PixelFormat format, Span<byte> target)
    {
        if (format == PixelFormat.Rgba)
        {
            source.CopyTo(target);
            return;
        }

        target.Fill(byte.MaxValue);
        for (int pixel = 0; pixel < target.Length / BytesPerPixel; pixel++)
        {
            if (format == PixelFormat.Alpha)
                target[pixel * BytesPerPixel + 3] = source[pixel];
            else
                source.Slice(pixel * 3, 3).CopyTo(target[(pixel * BytesPerPixel)..]);
        }
    }

    private delegate void RowSink(PixelRect region, ReadOnlySpan<byte> rows, int stride);

    private static byte ToByte(float channel) => (byte)(Maths.Clamp01(channel) * 255 + 0.5f);
}
