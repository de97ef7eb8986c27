namespace Grelvo.Tests.Engine;

public class TextureTests : PictureTest
{
    [Fact]
    public void PicturesSurviveEncoding()
    {
        // A transparent pixel keeps its colour, which atlases rely on for clean edges.
        var texture = Texture.FromPixels(2, 2, [255, 0, 0, 255, 0, 200, 0, 128, 9, 8, 7, 0, 1, 2, 3, 255]);
        Assert.Equal(texture.Pixels, Texture.Decode(texture.EncodePng()).Pixels);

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
        Assert.Throws<InvalidDataException>(() => Texture.FromPixels(2, 2, new byte[15]));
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
        AddSquare(Color.White).Sprite = new Sprite(texture, texture.Bounds, pixelsPerUnit: 0.1f);
        Assert.Equal(0, loads);

        AssertShows((0, 0, Green));
        AssertShows((0, 0, Green));
        Assert.Equal(1, loads);
        Assert.Equal((Green, 2), (texture.GetPixel(0, 0), loads));
    }

    [Fact]
    public void ALargeLazyTextureIsUploadedDownToItsLastRow()
    {
        const int Side = 700;
        byte[] Rows(byte[] pixel, int count) => [.. Enumerable.Repeat(pixel, count * Side).SelectMany(bytes => bytes)];
        var texture = new Texture(Side, Side,
            () => new MemoryStream([.. Rows([255, 0, 0, 255], Side - 3), .. Rows([0, 255, 0, 255], 3)]));
        AddSquare(Color.White).Sprite = new Sprite(texture, new PixelRect(0, Side - 2, 1, 1), pixelsPerUnit: 0.1f);
        AssertShows((0, 0, Green));
    }

    [Fact]
    public void ATextureWhoseSourceFailsIsReportedOnceAndTheRestIsDrawn()
    {
        var broken = new Texture(1, 1, () => throw new InvalidDataException("bad page"));
        AddSquare(Red);
        AddSquare(Blue).Sprite = new Sprite(broken, broken.Bounds, pixelsPerUnit: 0.1f);
        AssertShows((0, 0, Red));
        AssertShows((0, 0, Red));
        AssertError("bad page");
    }
}
