using System.Runtime.InteropServices;
using System.Text;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Ui;

namespace Grelvo.Platform.Engine;

/// <summary>An asset as a bundle stores it. Each layout is written and read side by side here.</summary>
public sealed record PackedAsset(AssetKind Kind, byte[] Bytes)
{
    /// <summary>From straight-alpha RGBA pixels, top row first.</summary>
    public static PackedAsset OfTexture(int width, int height, ReadOnlySpan<byte> pixels, float pixelsPerUnit = 1,
        TextureWrap wrap = TextureWrap.Clamp)
    {
        var writer = new BinaryWriter(new MemoryStream());
        writer.Write(width);
        writer.Write(height);
        writer.Write(pixelsPerUnit);
        writer.Write((byte)wrap);
        writer.Write(Deflation.Pack(pixels));
        return Written(AssetKind.Texture, writer);
    }

    /// <param name="texture">The asset name of the page.</param>
    /// <param name="border">As <see cref="Sprite.Border"/>.</param>
    public static PackedAsset OfSprite(
        string texture, PixelRect region, float pixelsPerUnit, Vector2 pivot, Vector4 border)
    {
        var writer = new BinaryWriter(new MemoryStream());
        writer.Write(texture);
        foreach (int number in (int[])[region.X, region.Y, region.Width, region.Height])
            writer.Write(number);
        foreach (float number in (float[])[pixelsPerUnit, pivot.X, pivot.Y, border.X, border.Y, border.Z, border.W])
            writer.Write(number);
        return Written(AssetKind.Sprite, writer);
    }

    /// <summary>From mono samples.</summary>
    public static PackedAsset OfSound(ReadOnlySpan<short> samples, int sampleRate)
    {
        var writer = new BinaryWriter(new MemoryStream());
        writer.Write(sampleRate);
        writer.Write(MemoryMarshal.AsBytes(samples));
        return Written(AssetKind.Sound, writer);
    }

    /// <summary>Makes the asset.</summary>
    /// <param name="findLinked">Gives the assets that it refers to, by name.</param>
    /// <param name="created">Told of a data asset before its links are followed, as they may lead back to it.</param>
    /// <exception cref="ContentException">The bytes are no such asset, or a link leads nowhere.</exception>
    public Asset Unpack(string name, Func<string, Asset?> findLinked, Action<Asset> created)
    {
        if (Kind == AssetKind.Data)
            return new AssetReader(findLinked).Read(name, DataJson.Parse(Bytes, name), created);
        if (Kind == AssetKind.Alias)
        {
            string target = Encoding.UTF8.GetString(Bytes);
            return findLinked(target) ?? throw new ContentException(new Place(name), $"{target} is missing");
        }
        try
        {
            var reader = new BinaryReader(new MemoryStream(Bytes));
            Asset asset = Kind switch
            {
                AssetKind.Text => new TextAsset(Bytes),
                AssetKind.Texture => ReadTexture(reader),
                AssetKind.Sprite => ReadSprite(reader, findLinked),
                AssetKind.Sound => ReadSound(reader),
                AssetKind.Font => new Font(Bytes),
                _ => throw new InvalidDataException($"assets of kind {Kind} are not supported"),
            };
            asset.Name = AssetNames.Leaf(name);
            return asset;
        }
        catch (Exception error) when (error
            is InvalidDataException or IOException or ArgumentException or FormatException)
        {
            throw new ContentException(new Place(name), error.Message);
        }
    }

    private static PackedAsset Written(AssetKind kind, BinaryWriter writer) =>
        new(kind, ((MemoryStream)writer.BaseStream).ToArray());

    /// <summary>A page stays packed until it is first drawn, so naming a sprite costs next to nothing.</summary>
    private Texture ReadTexture(BinaryReader reader)
    {
        (int width, int height) = (reader.ReadInt32(), reader.ReadInt32());
        (float pixelsPerUnit, var wrap) = (reader.ReadSingle(), (TextureWrap)reader.ReadByte());
        ArraySegment<byte> packed = Rest(reader);
        return new Texture(width, height, () => Deflation.Open(packed)) { PixelsPerUnit = pixelsPerUnit, Wrap = wrap };
    }

    private static Sprite ReadSprite(BinaryReader reader, Func<string, Asset?> findLinked)
    {
        string page = reader.ReadString();
        Texture texture = findLinked(page) as Texture ?? throw new InvalidDataException($"its page {page} is missing");
        var region = new PixelRect(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
        return new Sprite(texture, region, reader.ReadSingle())
        {
            Pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle()),
            Border = new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        };
    }

    private AudioClip ReadSound(BinaryReader reader)
    {
        int sampleRate = reader.ReadInt32();
        return new AudioClip(Rest(reader), sampleRate, channels: 1);
    }

    private ArraySegment<byte> Rest(BinaryReader reader) =>
        new ArraySegment<byte>(Bytes).Slice((int)reader.BaseStream.Position);
}
