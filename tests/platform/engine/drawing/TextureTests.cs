/*
 * Checks textures from raw bytes to the drawn picture: encoding and decoding, refusal of bad data,
 * lazy loading, freeing, and the size of the copy given to the device. Lazy textures get a loader
 * that returns a new stream per call, and several tests count those calls to tell when pixels are
 * read. Drawing is what triggers a load, so counts, handles and `CopySize` are read only after
 * `AssertShows` or `RunFrames`. The last test feeds `RowShrinker` directly, row by row, without
 * drawing.
 */
using Grelvo.Bench;
namespace Grelvo.Tests.Engine;

public class TextureTests : PictureTest
{
    [Fact]
    public void PicturesSurviveEncoding()
    {
        // A transparent pixel keeps its colour, which atlases rely on for clean edges.
        var texture = Texture.FromPixels(2, 2, [255, 0, 0, 255, 0, 200, 0, 128, 9, 8, 7, 0, 1, 2, 3, 255]);
        Assert.Equal(texture.Pixels, Texture.Decode(texture.EncodePng()).Pixels);

        // The stripes meet at column 50, so in a crop that starts at 40 blue begins at column 10,
        // and column 40 lies well inside it. JPEG loses detail even at quality 100, hence the
        // tolerance.
        var photo = Texture.Decode(Stripes(Red, Blue).Texture.Crop(new PixelRect(40, 0, 60, 30)).EncodeJpeg(100));
        Assert.Equal(new PixelRect(0, 0, 60, 30), photo.Bounds);
        Assert.Equal(1, photo.GetPixel(40, 10).B, 0.03);
    }

    [Fact]
    public void BadPictureDataIsRefused()
    {
        byte[] png = Stripes(Red, Green, Blue).Texture.EncodePng();
        Assert.Throws<InvalidDataException>(() => Texture.Decode([]));
        Assert.Throws<InvalidDataException>(() => Texture.Decode(png.AsSpan(0, png.Length / 2)));
        // 2 × 2 pixels of 4 bytes need 16, so 15 is one short.
        Assert.Throws<InvalidDataException>(() => Texture.FromPixels(2, 2, new byte[15]));
        // 65535 × 65535 × 4 does not fit a 32-bit integer, where it would wrap to -524284. Such a
        // size must end in the same exception as other bad data.
        Assert.Throws<InvalidDataException>(() => Texture.FromPixels(65535, 65535, new byte[16]));
        Assert.Throws<InvalidDataException>(() => Texture.FromPixels(1, 1, new byte[16], (PixelFormat)200));
    }

    [Fact]
    public void ALazyTextureLoadsWhenDrawnAndKeepsNoPixels()
    {
        int loads = 0;
        var texture = new Texture(1, 1, () =>
        {
            loads++;
            return new MemoryStream([0, 255, 0, 255]);
        });
        // One pixel at 0.1 pixels per unit makes a sprite 10 units wide, enough to cover the point
        // in the middle.
        AddSquare(Color.White).Sprite = new Sprite(texture, texture.Bounds, pixelsPerUnit: 0.1f);
        Assert.Equal(0, loads);

        AssertShows((0, 0, Green));
        AssertShows((0, 0, Green));
        Assert.Equal(1, loads);
        // The texture kept no pixels after its upload, so `GetPixel` has to call the loader again.
        // The tuple is evaluated from left to right, so `loads` is read after that second load.
        Assert.Equal((Green, 2), (texture.GetPixel(0, 0), loads));
    }

    [Fact]
    public void ALargeLazyTextureIsUploadedDownToItsLastRow()
    {
        const int Side = 700;
        byte[] Rows(byte[] pixel, int count) => [.. Enumerable.Repeat(pixel, count * Side).SelectMany(bytes => bytes)];
        var texture = new Texture(Side, Side,
            () => new MemoryStream([.. Rows([255, 0, 0, 255], Side - 3), .. Rows([0, 255, 0, 255], 3)]));
        // The green rows are 697 to 699 and the sprite shows one pixel of row 698, so its
        // neighbours above and below are green too. An upload that stopped before the last rows
        // would not show green here.
        AddSquare(Color.White).Sprite = new Sprite(texture, new PixelRect(0, Side - 2, 1, 1), pixelsPerUnit: 0.1f);
        AssertShows((0, 0, Green));
    }

    [Fact]
    public void ATextureWhoseSourceFailsIsReportedOnceAndTheRestIsDrawn()
    {
        var broken = new Texture(1, 1, () => throw new InvalidDataException("bad page"));
        AddSquare(Red);
        // Both squares lie in the middle, so red shows there only if the broken one is left out
        // without ending the picture. Drawing twice makes the second picture meet the failed
        // texture again.
        AddSquare(Blue).Sprite = new Sprite(broken, broken.Bounds, pixelsPerUnit: 0.1f);
        AssertShows((0, 0, Red));
        AssertShows((0, 0, Red));
        AssertError("bad page");
    }

    [Fact]
    public void TexturesThatThePictureAfterAClosedScreenLeavesOutAreFreedAndComeBackWhenDrawn()
    {
        Graphics.Device = new CountingDevice();
        int loads = 0;
        // Textures drawn for the first time in one picture are read on several threads at once.
        Texture Lazy() => new(1, 1, () =>
        {
            Interlocked.Increment(ref loads);
            return new MemoryStream([0, 255, 0, 255]);
        });
        // `written` comes from pixels and has no loader to bring it back, unlike the two lazy
        // textures.
        Texture shown = Lazy(), closed = Lazy(), written = Texture.FromPixels(1, 1, [255, 0, 0, 255]);
        SpriteRenderer[] renderers = [.. new[] { shown, closed, written }.Select((texture, at) =>
        {
            SpriteRenderer renderer = AddSquare(Color.White, x: at * 200);
            renderer.Sprite = new Sprite(texture, texture.Bounds, pixelsPerUnit: 0.01f);
            return renderer;
        })];
        RunFrames();
        Assert.Equal(2, loads);

        renderers[1].Scenelet.Active = renderers[2].Scenelet.Active = false;
        RunFrames();
        // Being left out of a picture does not free a texture by itself. The request comes next,
        // and the picture drawn after it decides which textures go.
        Assert.NotEqual(0, closed.Handle);
        Graphics.FreeUndrawnTextures();
        RunFrames();
        Assert.Equal(0, closed.Handle);
        // `shown` was drawn and `written` could not be read again, so both keep their handles.
        Assert.All([shown, written], texture => Assert.NotEqual(0, texture.Handle));

        renderers[1].Scenelet.Active = renderers[2].Scenelet.Active = true;
        RunFrames(2);
        // Only `closed` is read anew: two first loads and one more make 3.
        Assert.Equal(3, loads);
        Assert.NotEqual(0, closed.Handle);
    }

    [Fact]
    public void AScreenPictureGoesToTheDeviceAtTheSizeItIsDrawnAndNoSmaller()
    {
        const int Scale = 2, Width = Viewport.DesignWidth * Scale, Height = Viewport.DesignHeight * Scale;
        byte[] pixels = new byte[Width * Height * Texture.BytesPerPixel];
        for (int at = 0; at < pixels.Length; at += Texture.BytesPerPixel)
            (at < pixels.Length / 2 ? (byte[])[255, 0, 0, 255] : [0, 0, 255, 255]).CopyTo(pixels.AsSpan(at));
        var backdrop = new Texture(Width, Height, () => new MemoryStream(pixels)) { PixelsPerUnit = Scale };
        SpriteRenderer renderer = AddSquare(Color.White);
        renderer.Sprite = new Sprite(backdrop, backdrop.Bounds, pixelsPerUnit: Scale);

        AssertShows((0, 300, Red), (0, -300, Blue));
        // The source has twice the design size in each direction and 2 pixels per unit, so at
        // scale 1 half its width and height are enough.
        Assert.Equal((Viewport.Width, Viewport.Height), backdrop.CopySize);

        renderer.Transform.LocalScale = new Vector3(1.5f);
        AssertShows((0, 300, Red), (0, -300, Blue));
        // At 1.5 times the size the first copy would be too coarse. 1.5 of the source's 2 pixels
        // per unit are now needed, which is 3/4 of each side.
        Assert.Equal((Width * 3 / 4, Height * 3 / 4), backdrop.CopySize);
    }

    /// <summary>
    /// A page of sprites as large as the screen is no backdrop: shrunk, each sprite's edge would take in its neighbour.
    /// Greyed, it is drawn from a twin, which must be kept whole as well.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APictureOfWhichOnlyAPartIsDrawnKeepsItsFullSize(bool isGrey)
    {
        const int Scale = 2, Width = Viewport.DesignWidth * Scale, Height = Viewport.DesignHeight * Scale;
        // The sprite ends 3 pixels short of the page's middle, and the column right after it is
        // blue.
        const int Edge = Width / 2 - 3;
        byte[] pixels = new byte[Width * Height * Texture.BytesPerPixel];
        for (int at = 0; at < pixels.Length; at += Texture.BytesPerPixel)
            (at / Texture.BytesPerPixel % Width < Edge ? (byte[])[255, 0, 0, 255] : [0, 0, 255, 255]).CopyTo(pixels.AsSpan(at));
        var page = new Texture(Width, Height, () => new MemoryStream(pixels)) { PixelsPerUnit = Scale, Filter = TextureFilter.Point };
        SpriteRenderer renderer = AddSquare(Color.White);
        renderer.Sprite = new Sprite(page, new PixelRect(0, 0, Edge, Height), pixelsPerUnit: Scale);
        Color red = Red;
        if (isGrey)
        {
            renderer.Material.Mode = ShaderMode.Grey;
            float grey = Texture.Brightness(1, 0, 0);
            red = new Color(grey, grey, grey);
        }

        // The sprite is `Edge` / 2 units wide and centred, so these points lie at its right and
        // left ends. In a shrunk page, blue could mix into the right one.
        AssertShows((Edge / 4 - 1, 0, red), (-Edge / 4, 0, red));
        Assert.Equal((Width, Height), (isGrey ? page.Greyed() : page).CopySize);
    }

    /// <summary>
    /// From 3 pixels to 2, each result covers 1.5 sources: (0 + 90 / 2) / 1.5 = 30 and (90 / 2 +
    /// 180) / 1.5 = 150. In the 2 × 2 case the three clear pixels have no weight in the colour,
    /// which stays 200, but they do count in the alpha: 255 / 4 rounds to 64.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 2, 1, new byte[] { 10, 20, 30, 255, 30, 40, 50, 255, 100, 100, 100, 255, 0, 0, 0, 255 },
        new byte[] { 20, 30, 40, 255, 50, 50, 50, 255 })]
    [InlineData(3, 1, 2, 1, new byte[] { 0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255 },
        new byte[] { 30, 30, 30, 255, 150, 150, 150, 255 })]
    [InlineData(1, 3, 1, 2, new byte[] { 0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255 },
        new byte[] { 30, 30, 30, 255, 150, 150, 150, 255 })]
    [InlineData(2, 2, 1, 1, new byte[] { 200, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new byte[] { 200, 0, 0, 64 })]
    public void AShrunkPictureAveragesWhatEachPixelCoversWeighedByAlpha(
        int sourceWidth, int sourceHeight, int width, int height, byte[] source, byte[] expected)
    {
        var shrinker = new RowShrinker(sourceWidth, sourceHeight, width, height);
        byte[] result = new byte[expected.Length];
        int stride = sourceWidth * Texture.BytesPerPixel;
        for (int row = 0; row < sourceHeight; row++)
        {
            // `Finished` is read before `Add`, which may raise it. It is the index of the row
            // being gathered, so `target` is that row's place in the result.
            int next = shrinker.Finished;
            Span<byte> target = result.AsSpan(next * width * Texture.BytesPerPixel, width * Texture.BytesPerPixel);
            // `Add` returns -1 while a row still lacks sources, else the index of the row it
            // completed. From 3 rows to 2 the answers are -1, 0 and 1.
            Assert.Contains(shrinker.Add(source.AsSpan(row * stride, stride), target), (int[])[-1, next]);
        }
        Assert.Equal(height, shrinker.Finished);
        Assert.Equal(expected, result);
    }
}
