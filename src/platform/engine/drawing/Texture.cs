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

    public ReadOnlySpan<byte> Pixels => Data;

    /// <summary>The device's copy, or 0 while there is none.</summary>
    internal nint Handle { get; set; }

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
        for (int row = 0; row < region.Height; row++)
            Expand(data.Slice(row * stride, stride), format, Row(region, row));
        Changed = Changed.Union(region);
        mGrey = null;
        mOpen = null;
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
    internal Texture Greyed() =>
        mGrey ??= new Texture(Width, Height, OpenGreyPixels) { Name = Name, Filter = Filter, Wrap = Wrap };

    internal static float Brightness(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>Brings the device's copy up to date.</summary>
    internal void Upload(IGraphicsDevice device)
    {
        if (mOpen is null)
            device.UpdateTexture(Handle, Changed, Pixels[(Changed.Y * Stride + Changed.X * BytesPerPixel)..], Stride);
        else
            UploadInStrips(device);
        Changed = default;
        ReleasePixels();
    }

    private void UploadInStrips(IGraphicsDevice device)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(StripBytes);
        Stream? source = null;
        bool isSound = true;
        for (int top = 0; top < Height; top += StripBytes / Stride)
        {
            var region = new PixelRect(0, top, Width, Math.Min(StripBytes / Stride, Height - top));
            Span<byte> strip = buffer.AsSpan(0, region.Height * Stride);
            isSound = isSound && TryRead(ref source, strip);
            if (!isSound)
                strip.Clear();
            device.UpdateTexture(Handle, region, strip, Stride);
        }
        source?.Dispose();
        ArrayPool<byte>.Shared.Return(buffer);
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
        mGrey?.DestroyNow();
        (mPixels, mOpen, mGrey) = (null, null, null);
    }

    private byte[] Load()
    {
        byte[] pixels = new byte[Height * Stride];
        Stream? source = null;
        if (mOpen is not null && !TryRead(ref source, pixels))
            Array.Clear(pixels);
        source?.Dispose();
        return pixels;
    }

    /// <summary>Opens the source if need be. One that fails is reported, and what it owed stays transparent.</summary>
    private bool TryRead(ref Stream? source, Span<byte> rows)
    {
        try
        {
            (source ??= mOpen!()).ReadExactly(rows);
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

    private static byte ToByte(float channel) => (byte)(Maths.Clamp01(channel) * 255 + 0.5f);
}
