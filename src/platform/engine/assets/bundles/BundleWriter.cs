using System.Text;

namespace Grelvo.Platform.Engine;

/// <summary>Writes a bundle. Assets keep the order in which they are added.</summary>
public sealed class BundleWriter
{
    private readonly List<(string Path, PackedAsset Asset)> mAssets = [];

    /// <summary>It carries its own copies of shared assets, which other bundles must not link to.</summary>
    public bool IsSelfContained { get; init; }

    public BundleWriter Add(string path, PackedAsset asset)
    {
        mAssets.Add((path, asset));
        return this;
    }

    public BundleWriter AddText(string path, string text) =>
        Add(path, new PackedAsset(AssetKind.Text, Encoding.UTF8.GetBytes(text)));

    /// <summary>A template or a data asset, in the JSON that <see cref="AssetReader"/> reads.</summary>
    public BundleWriter AddData(string path, string json) =>
        Add(path, new PackedAsset(AssetKind.Data, Encoding.UTF8.GetBytes(json)));

    public BundleWriter AddTexture(string path, int width, int height, ReadOnlySpan<byte> pixels) =>
        Add(path, PackedAsset.OfTexture(width, height, pixels));

    public byte[] ToArray()
    {
        var output = new MemoryStream();
        BundleDirectory.Write(output, IsSelfContained, mAssets);
        foreach ((_, PackedAsset asset) in mAssets)
            output.Write(asset.Bytes);
        return output.ToArray();
    }
}
