/*
 * Checks how the asset pools load, share, age out and destroy textures, prefabs, atlases, sprite
 * sheets and sprite clips. The constructor packs a small set of content, and a test adds what else
 * it needs before it calls Start; only then does it use the pools, which are static. Time is
 * driven by hand: Age moves the tick by which idle time is measured, while RunFrames and
 * RunSeconds let the background loads and the housekeeping do their work. Errors and warnings that
 * a test provokes are taken from the log and compared, so a failed load is part of what is
 * checked.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Assets;

public sealed class AssetPoolTests : PackedContentTest
{
    /// <summary>The housekeeping begins after 30 s, sees the loads so far, and acts a full delay later.</summary>
    private const int FramesToFirstRelease = 30 * 60 + 450 + 5;

    /// <summary>
    /// Both sheets, "a" and "b", list both sprites, so a sprite can be asked of a sheet that does
    /// not bear its name. Each clip has the sprite of its own name as its one frame, which lets a
    /// test tell from the sprite drawn which clip plays.
    /// </summary>
    public AssetPoolTests()
    {
        MainPackage.Add("icon", PackageTexture(1, 1), TextureEntry).Add("badge", PackageTexture(1, 1), TextureEntry);
        AddPicture("page");
        AddAsset("thing");
        foreach (string name in (string[])["a", "b"])
        {
            AddAsset($"sheet/{name}", PackedAsset.OfSprite("page", new PixelRect(0, 0, 1, 1), 1, default, default));
            AddAsset($"SpritesList/{name}", $$"""{"type": "SpriteClip", "Frames": ["sheet/{{name}}"], "Loop": true}""");
            AddAsset($"addons/atlas/{name}", """{"TexturePackerSprite": {"mSprites": ["sheet/a", "sheet/b"]}}""");
        }
    }

    /// <summary>
    /// Read from the manager at each use rather than kept, and usable only after Start.
    /// </summary>
    private static AssetPool_Texture Textures => AssetPoolManager.mTexturesPool!;

    [Fact]
    public void ABackgroundLoadIsStartedOnceAndCanBeOvertaken()
    {
        Start();
        AssetPool.Cache icon = Textures.LoadAsync("icon")!, badge = Textures.LoadAsync("badge")!;
        // Asking again for a path that is still loading gives the same entry and makes no new
        // request: the count stays at 2 for three calls.
        Assert.Same(icon, Textures.LoadAsync("icon"));
        Assert.True(icon.IsAsync && PkgBundleMgr.RequestCount == 2);

        // The direct load finishes "badge" while its request is still under way. When the request
        // ends, it must not put another texture in the entry, or the caller would hold one that
        // the pool no longer knows.
        Texture? overtaker = Textures.LoadAsset<Texture>("badge");
        RunFrames(2);
        Assert.True(icon is { IsDone: true, asset: Texture });
        Assert.Same(overtaker, badge.asset);
    }

    /// <summary>
    /// An entry can outlive its asset, so both ways of loading have to look at whether the asset is
    /// alive and not only at whether the entry is done.
    /// </summary>
    [Fact]
    public void AnAssetThatWasDestroyedIsLoadedAgainEitherWay()
    {
        Start();
        Textures.LoadAsset<Texture>("icon")!.DestroyNow();
        Assert.True(Textures.LoadAsset<Texture>("icon").IsAlive());

        Textures.LoadAsset<Texture>("icon")!.DestroyNow();
        AssetPool.Cache icon = Textures.LoadAsync("icon")!;
        RunUntil(() => icon.IsDone && icon.asset.IsAlive(), limitSeconds: 1);
    }

    [Fact]
    public void ASpriteWhoseTextureWasDestroyedIsLoadedAgain()
    {
        Start();
        Sprite first = PkgBundleMgr.Load<Sprite>("sheet/a")!;
        first.Texture.DestroyNow();
        Assert.True(PkgBundleMgr.Load<Sprite>("sheet/a")!.Texture.IsAlive());
        // Holds the first sprite to the end, so that the second load cannot pass merely because
        // the first was collected.
        GC.KeepAlive(first);
    }

    [Fact]
    public void AFailedPathStaysFailedUntilThePoolsAreReset()
    {
        Start();
        Assert.Null(Textures.Load("none"));
        AssertErrors("Commit null none", "[AssetPool] failed load asset none");

        // An idle check does not clear the failure. Only the reset does, and the error logged once
        // more shows that the path was really tried again.
        Textures.Mgr_CheckIdle(0);
        Assert.True(Textures.Load("none") is null && Textures.LoadAsync("none") is null);
        AssetPoolManager.ResetPool();
        Textures.Load("none");
        AssertError("[AssetPool] failed load asset none");
    }

    [Fact]
    public void AnAssetIsLetGoJustAfterTwoIdleMinutesEvenAcrossTheWrapOfTheTick()
    {
        // The tick stands 1000 ms short of the largest int, so the next 120 000 ms carry it over
        // into the negative numbers. The idle time must still come out as 120 000, which keeps the
        // asset; 120 001 lets it go.
        Age(int.MaxValue - 1000);
        Start();
        AssetPool.Cache icon = Textures.Load("icon")!;
        Age(120_000);
        Textures.Mgr_CheckIdle(0);
        Assert.True(icon.IsDone);

        Age(1);
        Textures.Mgr_CheckIdle(0);
        Assert.True(icon is { IsNone: true, asset: null });
    }

    [Fact]
    public void TheIdleRoutineWalksThePoolsButNotWhileASceneLoads()
    {
        Start();
        AssetPool.Cache icon = Textures.Load("icon")!, thing = AssetPoolManager.mPrefabPool!.Load("thing")!;
        Age(200_000);
        // Both assets are overdue from the start, but the scene counts as loading until 35 s. The
        // texture then goes between 59 and 61 s and the prefab between 61 and 81 s, so one turn
        // does not empty both pools.
        PkgBundleMgr.IsSceneLoading = () => Clock.Time < 35;
        try
        {
            RunSeconds(59);
            Assert.True(icon.IsDone);
            RunSeconds(2);
            Assert.True(icon.IsNone && thing.IsDone);
            RunSeconds(20);
            Assert.True(thing.IsNone);
        }
        finally
        {
            // The hook is static and would otherwise hold up the housekeeping of later tests.
            PkgBundleMgr.IsSceneLoading = null;
        }
    }

    [Fact]
    public void ClearingKeepsTemplates()
    {
        Start();
        AssetPool.Cache icon = Textures.Load("icon")!, thing = AssetPoolManager.mPrefabPool!.Load("thing")!;
        AssetPoolManager.Clear();
        Assert.True(icon.IsNone && thing.IsDone);
    }

    [Fact]
    public void HandedBackTexturesAreDestroyedOneAtATimeUnlessDrawnOrShared()
    {
        Start();
        Texture[] textures = [.. ((string[])["page", "badge", "icon"]).Select(HandBack)];
        Show(textures[1]);

        // "icon" must go within these last 10 frames, neither sooner nor later. The 820 frames
        // after that give the other two time to go as well, and they stay.
        RunFrames(FramesToFirstRelease - 10);
        Assert.False(textures[2].IsDestroyed);
        RunFrames(10);
        Assert.True(textures[2].IsDestroyed);
        RunFrames(2 * 410);
        Assert.Equal([false, false, true], textures.Select(texture => texture.IsDestroyed));
        Assert.True(Textures.LoadAsset<Texture>("icon").IsAlive());

        static Texture HandBack(string uri)
        {
            Textures.Add(uri);
            return Textures.LoadAsset<Texture>(uri)!;
        }
    }

    [Fact]
    public void QueuedAtlasesAndThenTexturesAreReleasedWhileAtlasesDoNotUnloadThemselves()
    {
        AddAsset("paint", """{"type": "Material", "MainTexture": "page"}""");
        Start();
        GameGlobal.IsEnableAtlasAutoUnload = false;
        var atlas = new Atlas { IsLazyAtlas = true, fileUri = "paint" };
        Material material = atlas.Material!;
        Texture drawn = new(1, 1), spare = new(1, 1);
        Show(drawn);
        Textures.Add(drawn);
        Textures.Add(spare);
        // The atlas is queued last and yet goes first: its material is destroyed while the spare
        // texture still waits. The later frames take the spare one and leave the one on screen.
        Textures.Add(atlas);

        RunSeconds(30);
        RunFrames(atlas.mUnloadFrame + 5);
        Assert.Equal((true, false), (material.IsDestroyed, spare.IsDestroyed));
        RunFrames(2 * 410);
        Assert.Equal((false, true), (drawn.IsDestroyed, spare.IsDestroyed));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void LazyAtlasesThatNothingDrawsAreUnloadedAndComeBackOnUse(int count)
    {
        for (int i = 0; i < count; i++)
        {
            AddPicture($"page{i}");
            AddAsset($"paint{i}", $$"""{"type": "Material", "MainTexture": "page{{i}}"}""");
        }
        Start();
        Atlas[] atlases =
            [.. Enumerable.Range(0, count).Select(i => new Atlas { IsLazyAtlas = true, fileUri = $"paint{i}" })];
        // Reading Material is what loads it. Showing the texture of the first then protects that
        // atlas alone, so 2 of 3 or 6 of 7 are gone by the first release, and reading Material
        // again brings one back.
        Material[] materials = [.. atlases.Select(atlas => atlas.Material!)];
        Show(materials[0].MainTexture!);

        RunFrames(FramesToFirstRelease);
        Assert.Same(materials[0], Assert.Single(materials, material => material.IsAlive()));
        Assert.True(atlases[1].Material?.MainTexture.IsAlive());
    }

    [Fact]
    public void SheetsGiveSpritesByNameAndAgeOutOneASweep()
    {
        Start();
        Assert.Equal("b", AssetPoolSprite.GetSprite("a", "b")?.Name);
        // A sheet that is there but lacks the sprite gives null without a warning. This call also
        // loads the second sheet, which the sweeps below count.
        Assert.Null(AssetPoolSprite.GetSprite("b", "unknown"));
        Assert.Empty(TakeLog(LogLevel.Warning));

        // Both sheets are overdue at once, but the first 34 s remove one and the next 33 s the
        // other.
        Age(200_001);
        RunSeconds(34);
        Assert.Equal(1, AssetPoolSprite.mInstance!.SheetCount);
        RunSeconds(33);
        Assert.Equal(0, AssetPoolSprite.mInstance.SheetCount);

        Assert.Null(AssetPoolSprite.GetSprite("none", "x"));
        Assert.Equal(
            ["GetAtlas[none] is not found!", "GetAtlas[none] try sprite x is not found!"], TakeLog(LogLevel.Warning));
        AssertError("Commit null addons/atlas/none");
    }

    [Fact]
    public void ASheetWhoseLookupFailsGivesNoSprite()
    {
        // The null in the list makes the search for "b" fail instead of just missing, and that
        // does log a warning.
        AddAsset("addons/atlas/holey", """{"TexturePackerSprite": {"mSprites": ["sheet/a", null]}}""");
        Start();

        Assert.Null(AssetPoolSprite.GetSprite("holey", "b"));
        Assert.Equal("GetAtlas[holey] try sprite b is not found!", Assert.Single(TakeLog(LogLevel.Warning)));
    }

    [Fact]
    public void ASheetFindsItsSpritesAfterItsListHasChanged()
    {
        TexturePackerSprite sheet = new Scenelet("Sheet").Add<TexturePackerSprite>();
        var page = new Texture(1, 1);
        sheet.spriteList.AddRange(((string[])["red cube", "twin", "blue_cube", "Red", "twin"])
            .Select(name => new Sprite(page, page.Bounds) { Name = name }));
        // Of two sprites with the same name the later one is given, on the first call and on a
        // repeated one.
        Assert.Same(sheet.spriteList[4], sheet.GetSprite("twin"));
        Assert.Same(sheet.spriteList[4], sheet.GetSprite("twin"));
        Assert.Equal("Red", sheet.GetSprite("Red")?.Name);
        // Sorting moves "Red" from index 3, so a place remembered from before must not be trusted.
        sheet.SortAlphabetically();

        Assert.Equal("Red", sheet.GetSprite("Red")?.Name);
        // A whole name that matches, whatever its case, is given alone, without "red cube".
        // Otherwise each word must occur in the name: "red cube" has "cube" but not "blu".
        Assert.Equal(["Red"], sheet.GetListOfSprites("RED"));
        Assert.Equal(["blue_cube"], sheet.GetListOfSprites("CUBE  blu"));
        Assert.Equal("blue_cube", sheet.GetRandomSprite("bl"));
    }

    [Fact]
    public void AComponentsClipsPlayInTheOrderAskedFor()
    {
        Start();
        SpriteAnim anim = NewAnimation();
        // "b" is loaded beforehand and could start at once, but it has to wait for "a", which was
        // asked for first; hence no clip yet.
        SpriteClip loaded = AssetPoolManager.mSpritesAnimPool!.Load(anim, "b")!;

        Assert.True(anim.PlayAnimation("a") && anim.PlayAnimation("b"));
        Assert.Null(anim.Clip);
        RunUntil(() => anim.IsPlaying);
        Assert.Same(loaded, anim.Clip);

        Assert.True(anim.PlayAnimation("a"));
        Assert.Equal("a", anim.CahcedSpriteRenderer.Sprite?.Name);
        Assert.False(anim.PlayAnimation("none") || anim.PlayAnimation("none"));
        AssertError("SpritesList/none");
    }

    [Fact]
    public void AClipThatWasLoadingAtAResetDoesNotHoldUpLaterOnes()
    {
        Start();
        SpriteAnim anim = NewAnimation();
        anim.PlayAnimation("a");
        // The reset drops the load of "a" that "b" would wait for; a queue that still waited for
        // it would never reach "b".
        AssetPoolManager.ResetPool();

        anim.PlayAnimation("b");
        RunUntil(() => anim.CahcedSpriteRenderer.Sprite?.Name == "b", limitSeconds: 1);
    }

    [Fact]
    public void TheFadeBeforeRecyclingWaitsAndEndsWhenTheObjectIsDisabled()
    {
        SpriteAnim anim = NewAnimation(), recycled = NewAnimation();
        anim.DeadWaitForRecycle(0.5f, 0.3f);
        recycled.DeadWaitForRecycle(0.5f, 0.3f);
        // The wait is 0.5 s and the fade 0.3 s: at 0.48 s nothing has faded, and at 0.81 s the
        // fade is over. The object disabled in between keeps its full alpha.
        RunSeconds(0.48);
        Assert.Equal(1, anim.CahcedSpriteRenderer.Alpha);

        recycled.Scenelet.Active = false;
        RunSeconds(0.33);
        Assert.Equal((0, 1), (anim.CahcedSpriteRenderer.Alpha, recycled.CahcedSpriteRenderer.Alpha));
    }

    private static SpriteAnim NewAnimation() => new Scenelet("Item").Add<SpriteRenderer>().Scenelet.Add<SpriteAnim>();

    /// <summary>
    /// Puts the texture on a widget under a UI root of its own, which makes it count as drawn and
    /// so keeps it from being released.
    /// </summary>
    private static void Show(Texture texture) =>
        new Scenelet("Picture", new Scenelet("Root").Add<UiRoot>().Transform).Add<TextureWidget>().Texture = texture;
}
