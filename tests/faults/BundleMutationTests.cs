/*
 * Spoils shipped assets at random, packs each into a bundle of its own and checks that the engine
 * either refuses it or can show what it loads. A trial damages either the asset before packing or
 * the directory of the finished bundle. Whatever loads is put on a fresh stage and run for a few
 * frames, and an exception that escapes on the way is a failure. The stage and the bundle are
 * cleared away after each trial that got as far as opening.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Grelvo.Bench;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Ui;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

public sealed class BundleMutationTests(ITestOutputHelper output) : LuaTest
{
    private const int LargestAsset = 100_000;
    private const int FramesShown = 5;

    /// <summary>The signature, and the directory's length and checksum.</summary>
    private const int HeaderSize = 12;

    /// <summary>Every kind of asset has its numbers within this many bytes of its start.</summary>
    private const int FieldsSize = 64;

    [Fact]
    public void ASpoiltBundleIsRefusedOrItsAssetsCanBeShown()
    {
        _ = Stack;
        Graphics.Device = new CountingDevice();
        PackedAsset[][] kinds = [.. ShippedAssets().GroupBy(asset => asset.Kind, (_, assets) => assets.ToArray())];
        PackedAsset[] data = kinds.Single(assets => assets[0].Kind == AssetKind.Data);

        Trials.Run(output, share: 200, random =>
        {
            // Half of the picks go straight to data assets. The others choose a kind first and
            // then an asset of it, so a kind with few assets comes up as often as one with many.
            PackedAsset asset = random.Pick(random.OneIn(2) ? data : random.Pick(kinds));
            byte[] bytes = random.OneIn(8) ? SpoilDirectory(random, Pack(asset)) : Pack(Spoil(random, asset));
            if (Bundle.Open(WriteFile("spoilt.bytes", bytes)) is not { } bundle)
                return "refused";

            Scenelet stage = CreateUiRoot();
            try
            {
                // A bundle may open and still give no assets, which the result below counts as
                // refused too.
                Asset[] loaded = bundle.LoadAll();
                Array.ForEach(loaded, each => Show(each, stage.Transform));
                RunFrames(FramesShown);
                return $"{asset.Kind} {(loaded is [] ? "refused" : "shown")}";
            }
            finally
            {
                // The stage goes first, as its objects still use the bundle's assets. All this
                // runs after a failed trial as well.
                stage.DestroyNow();
                bundle.Unload(destroyAssets: false);
                TakeLog(LogLevel.Error);
            }
        });
    }

    private static IEnumerable<PackedAsset> ShippedAssets()
    {
        using PackageReader archive = PackageReader.Open(AppArchive.Path)!;
        foreach (PackageEntry file in archive.Entries.Where(entry => Path.GetExtension(entry.Name) != ".dad3"))
        {
            using FileSlice slice = AppArchive.OpenFile($"{AppArchive.Path}!{file.Name}")!;
            foreach (BundleDirectory.Entry entry in BundleDirectory.Read(slice)!.Entries)
            {
                // An asset is read while its slice is still open, since the iterator pauses here
                // before the slice is disposed. One of exactly 100,000 bytes is kept.
                if (entry.Length <= LargestAsset)
                    yield return entry.ReadFrom(slice)!;
            }
        }
    }

    private static byte[] Pack(PackedAsset asset) => new BundleWriter().Add("Assets/Data/spoilt.bin", asset).ToArray();

    private static PackedAsset Spoil(Random random, PackedAsset asset)
    {
        // Here only the kind changes, so sound bytes reach the loader of another kind. The draw
        // from 0 to 7 may also hit the asset's own kind and leave it as it was.
        if (random.OneIn(20))
            return asset with { Kind = (AssetKind)random.Next(8) };
        if (asset.Kind == AssetKind.Data)
        {
            string json = random.MutateJson(Encoding.UTF8.GetString(asset.Bytes));
            return asset with { Bytes = Encoding.UTF8.GetBytes(json) };
        }

        // One time in three the whole asset is open to damage, otherwise only its first 4 to 63
        // bytes, where a change is likelier to hit a number than bulk data. With a draw of 40, an
        // asset of 10 bytes is mutated whole, and one of 500 keeps its last 460.
        int end = random.OneIn(3) ? asset.Bytes.Length : Math.Min(asset.Bytes.Length, random.Next(4, FieldsSize));
        return asset with { Bytes = [.. random.MutateBytes(asset.Bytes[..end]), .. asset.Bytes[end..]] };
    }

    /// <summary>Gives the spoilt directory its right length and checksum.</summary>
    private static byte[] SpoilDirectory(Random random, byte[] bundle)
    {
        // The length stands at byte 4 and the directory begins at byte 12, so a length of 100
        // gives an end of 112. The header is rebuilt from the mutated bytes so that a wrong length
        // or checksum does not hide the damage to the entries.
        int end = HeaderSize + BinaryPrimitives.ReadInt32LittleEndian(bundle.AsSpan(4));
        byte[] directory = random.MutateBytes(bundle[HeaderSize..end]);
        byte[] header = [.. bundle[..4], .. BitConverter.GetBytes(directory.Length), .. Crc32.Hash(directory)];
        return [.. header, .. directory, .. bundle[end..]];
    }

    private static void Show(Asset asset, Transform stage)
    {
        // Everything shown hangs below the stage, so destroying the stage removes it. An asset of
        // a type without a case is only loaded, and its holder stays empty.
        var holder = new Scenelet("Holder", stage);
        switch (asset)
        {
            case Template template: template.Instantiate(stage); break;
            case Texture texture: holder.Add<TextureWidget>().Texture = texture; break;
            case Sprite sprite:
                holder.Add<SpriteRenderer>().Sprite = sprite;
                holder.Add<SpriteWidget>().Sprite = sprite;
                break;
            case Font font:
                var label = holder.Add<Label>();
                (label.Font, label.Text) = (font, "Level 12");
                break;
            case AnimationController controller: holder.Add<Animator>().Controller = controller; break;
            case SpriteClip clip:
                holder.Add<SpriteRenderer>();
                holder.Add<SpriteClipPlayer>().Play(clip, 1);
                break;
            case AudioClip sound:
                var source = holder.Add<AudioSource>();
                source.Clip = sound;
                source.Play();
                break;
        }
    }
}
