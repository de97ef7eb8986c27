using System.Text;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.Assets;

/// <summary>Runs the registry on an archive that the test fills first. It fails when a buffer or file leaks.</summary>
public abstract class PackedContentTest() : ContentTest(startsOnShippedContent: false)
{
    protected const byte BundleEntry = (byte)Dad3FileType.AssetBundle;
    protected const byte TextureEntry = (byte)Dad3FileType.Texture2D;

    private readonly int mBuffersBefore = XpqNative.BuffersOut;

    protected BundleWriter BuiltIn { get; } = new();

    protected BundleWriter MainBundle { get; } = new();

    protected PackageWriter MainPackage { get; } = new();

    public override void Dispose()
    {
        base.Dispose();
        Assert.True(XpqNative.BuffersOut <= mBuffersBefore, "A package buffer was not given back.");
        Assert.Equal(0, PkgFunctions.countOfFileOpened());
    }

    protected static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    protected static byte[] BundleOf(string json) => new BundleWriter().AddData("inner.json", json).ToArray();

    /// <summary>A red picture in the package texture format, point-filtered and repeating.</summary>
    protected static byte[] PackageTexture(byte width, byte height) =>
        [width, 0, height, 0, (byte)PixelFormat.Rgb, 0, 0, 0, .. Enumerable.Repeat<byte[]>([255, 0, 0], width * height)
            .SelectMany(pixel => pixel)];

    protected void AddAsset(string name, string json = "{}") => MainBundle.AddData($"Assets/Data/{name}.json", json);

    protected void AddAsset(string name, PackedAsset asset) => MainBundle.Add($"Assets/Data/{name}.bin", asset);

    protected void AddPicture(string name) => AddAsset(name, PackedAsset.OfTexture(1, 1, [9, 9, 9, 255]));

    /// <param name="packageIndex">The packages that the archive lists, of which it holds only main.dad3.</param>
    protected void Start(string packageIndex = "main.dad3")
    {
        BuiltIn.AddText("Assets/Data/ab_idx.txt", "main.bytes").AddText("Assets/Data/dad3_idx.txt", packageIndex);
        byte[] archive = new PackageWriter()
            .Add(AppArchive.AssetsFolder + BuiltinResources.FileName, BuiltIn.ToArray(), store: true)
            .Add(AppArchive.AssetsFolder + "main.bytes", MainBundle.ToArray(), store: true)
            .Add(AppArchive.AssetsFolder + "main.dad3", MainPackage.ToArray(), store: true)
            .ToArray();
        StartAssets(WriteFile(AppArchive.FileName, archive));
    }

    /// <summary>As in the window: from now on no frame waits for the loader threads.</summary>
    protected void UseRealTime() => MainLoop.Start(new Machine(new RealTime(), Mouse));

    /// <summary>Lets real time pass, by which the pools age, with next to no game time.</summary>
    protected void Age(int milliseconds) => Time.Advance(TimeSpan.FromMilliseconds(milliseconds));
}
