/*
 * Writes bundles to files, opens them and checks how their assets are found, linked, freed and,
 * when damaged, refused. Art supplies the usual content, a one-pixel texture and a sprite that
 * refers to it by name, so the colour of the pixel tells which bundle a sprite came from. Tests
 * that open several bundles depend on the order of opening, because links are resolved by it.
 */
using System.Runtime.CompilerServices;

namespace Grelvo.Tests.Engine;

public sealed class BundleTests : EngineTest
{
    private static readonly byte[] Red = [255, 0, 0, 255];

    private int mFiles;

    [Fact]
    public void ABundleDelimitsItselfAndItsAssetsOutliveIt()
    {
        // The bundle starts at offset 3 and has two stray bytes after it. Opening at 0 must fail,
        // and opening at 3 must stop at the bundle's own end.
        byte[] bytes = [1, 2, 3, .. Art(Red).AddText("Assets/Data/a.b/note.txt", "hi").ToArray(), 4, 5];
        Assert.Null(Bundle.Open(Save(bytes)));
        Bundle kept = Bundle.Open(Save(bytes), 3)!, destroyed = Bundle.Open(Save(bytes), 3)!;

        // Case, the leading "Assets/Data/" and the extension do not matter, and both names give
        // the same object.
        Assert.Same(kept.Load("assets/data/a.b/NOTE.txt"), kept.Load("a.b/note"));
        var sprite = (Sprite)kept.Load("art/dot")!;
        Asset[] doomed = destroyed.LoadAll();
        kept.Unload(destroyAssets: false);
        destroyed.Unload(destroyAssets: true);

        Assert.Equal(Red, sprite.Texture.Pixels.ToArray());
        Assert.Equal([true, true, true], doomed.Select(asset => asset.IsDestroyed));
        Assert.Null(kept.Load("art/dot"));
    }

    [Fact]
    public void LinksGoToTheFirstBundleOpenedThatOffersThemAndMayBeCircular()
    {
        byte[] green = [0, 255, 0, 255];
        // The first bundle is self-contained and so offers nothing to others. Green is the first
        // that does, and the red one opened after it must not replace it.
        Open(Art(Red, isSelfContained: true));
        Open(Art(green));
        Open(Art(Red));
        Bundle game = Open(new BundleWriter()
            .AddData("a.prefab", """{ "SpriteRenderer": { "Sprite": "art/dot" }, "Spawner": { "Next": "b" } }""")
            .AddData("b.prefab", """{ "Spawner": { "Next": "a" } }""")
            .AddData("broken.prefab", """{ "Spawner": { "Next": "missing" } }"""));

        var a = (Template)game.Load("a")!;
        Assert.Equal(green, a.Root.Get<SpriteRenderer>()!.Sprite!.Texture.Pixels.ToArray());
        // Following a to b and back must end at the same object, not at a second copy of a.
        Assert.Same(a, a.Root.Get<Spawner>()!.Next!.Root.Get<Spawner>()!.Next);
        Assert.Null(game.Load("broken"));
        AssertError("there is no Template \"missing\"");
    }

    [Fact]
    public void AnAliasThatLeadsBackIsMissing()
    {
        Bundle aliases = Open(new BundleWriter()
            .Add("self", new PackedAsset(AssetKind.Alias, "self"u8.ToArray()))
            .Add("ping", new PackedAsset(AssetKind.Alias, "pong"u8.ToArray()))
            .Add("pong", new PackedAsset(AssetKind.Alias, "ping"u8.ToArray())));

        Assert.Null(aliases.Load("self"));
        Assert.Null(aliases.Load("ping"));
        // The innermost failure is logged first: loading ping leads to pong, which leads back to
        // ping and fails, and then ping fails for want of pong.
        AssertErrors("self: self is missing", "pong: ping is missing", "ping: pong is missing");
    }

    [Fact]
    public void BackgroundLoadsTakeAFrameAndUnusedAssetsAreFreed()
    {
        BundleOpening opening = Bundle.OpenLater(Save(Art(Red).AddText("held.txt", "").ToArray()));
        Assert.False(opening.IsDone);
        RunFrames();
        Assert.True(opening.IsDone);
        AssetLoad held = opening.Bundle!.LoadLater("held");
        // The sprite's texture is referenced only weakly, while the variable held keeps its asset
        // in use.
        WeakReference page = LoadPageWeakly(opening.Bundle);

        AssetJob unload = AssetLoading.UnloadUnused();
        RunUntil(() => unload.IsDone);

        Assert.False(page.IsAlive);
        Assert.Same(held.Asset, opening.Bundle.Load("held"));
        // A freed asset is not lost, as the bundle can load it again.
        Assert.NotNull(opening.Bundle.Load("art/dot"));
    }

    [Fact]
    public void EveryDamageIsNoticed()
    {
        byte[] good = Art(Red).AddData("m.mat", """{ "type": "Material" }""").ToArray();
        // Cut short anywhere, the file must already be refused on opening.
        Assert.All(Damage.Truncations(good), bytes => Assert.Null(Bundle.Open(Save(bytes))));
        Assert.All(Damage.BitFlips(good), bytes =>
        {
            if (Bundle.Open(Save(bytes)) is not { } bundle)
                return;
            // A flipped bit may let the bundle open, but then at least one of its three assets
            // must fail to load, and log an error.
            Assert.True(bundle.LoadAll().Length < 3);
            Assert.NotEmpty(TakeLog(LogLevel.Error));
            // Left open, it could serve the links of the next damaged bundle and hide the damage
            // there.
            bundle.Unload(destroyAssets: true);
        });
    }

    /// <summary>
    /// Kept out of line so that no reference to the sprite or texture lingers in the caller's
    /// frame, which could keep the page alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadPageWeakly(Bundle bundle) => new(((Sprite)bundle.Load("art/dot")!).Texture);

    private static BundleWriter Art(byte[] pixel, bool isSelfContained = false) =>
        new BundleWriter { IsSelfContained = isSelfContained }
            .AddTexture("Assets/Data/art/page.texture", 1, 1, pixel)
            .Add("Assets/Data/art/dot.sprite", PackedAsset.OfSprite("art/page", new(0, 0, 1, 1), 1, default, default));

    private Bundle Open(BundleWriter bundle) => Bundle.Open(Save(bundle.ToArray()))!;

    private string Save(byte[] bytes)
    {
        // The counter gives each file a new name, so no bundle is written over one that is still
        // open.
        string path = Path.Combine(DataFolder, $"{++mFiles}.bytes");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private sealed class Spawner : Component
    {
        [Authored] public Template? Next { get; set; }
    }
}
