using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Assets;

/// <summary>Keeps the sprite sheets under "addons/atlas/", and drops those that have long gone unused.</summary>
public sealed class AssetPoolSprite : Behaviour
{
    private const string Folder = "addons/atlas/";
    private const float SweepSeconds = 33;

    /// <summary>How long an unused sheet is kept, in milliseconds despite the name.</summary>
    private const int mFramesLifeCache = 200_000;

    private readonly Dictionary<string, TPSpriteData> mTPSpritesDic = new(10);

    public static AssetPoolSprite? mInstance { get; private set; }

    internal int SheetCount => mTPSpritesDic.Count;

    public static void CreateInstance() => mInstance ??= new Scenelet(nameof(AssetPoolSprite)).Add<AssetPoolSprite>();

    /// <summary>A sprite of a sheet, or null. A missing sheet and a sheet that fails the lookup are logged.</summary>
    public static Sprite? GetSprite(string file, string? spriteName)
    {
        if (mInstance is null)
            return null;
        if (mInstance.GetAtlas(file) is not { } sheet)
        {
            FWDebugUtil.LogWarning("GetAtlas[{0}] is not found!", file);
            FWDebugUtil.LogWarning("GetAtlas[{0}] try sprite {1} is not found!", file, spriteName);
            return null;
        }

        Sprite? sprite;
        try
        {
            sprite = sheet.GetSprite(spriteName);
        }
        catch (Exception)
        {
            // The sheet's list comes with its template, as a download may have damaged it.
            FWDebugUtil.LogWarning("GetAtlas[{0}] try sprite {1} is not found!", file, spriteName);
            return null;
        }
        if (sprite is null && !string.IsNullOrEmpty(spriteName))
            MissingContent.Report("sprite", spriteName);
        return sprite;
    }

    protected override void OnCreate() =>
        Sequence.Create().WithTarget(this).Wait(SweepSeconds).Call(DoUpdateQueue).WithLoops(Tween.Endless);

    protected override void OnDestroy() => mInstance = null;

    private TexturePackerSprite? GetAtlas(string file)
    {
        if (!mTPSpritesDic.TryGetValue(file, out TPSpriteData sheet) || !sheet.mSprites.IsAlive())
        {
            Template? template = PkgBundleMgr.Load<Template>(Folder + file);
            sheet = new TPSpriteData(0, template?.Root.Get<TexturePackerSprite>(), template);
        }

        mTPSpritesDic[file] = sheet with { mTick = Clock.Tick };
        return sheet.mSprites;
    }

    private void DoUpdateQueue()
    {
        foreach ((string file, TPSpriteData sheet) in mTPSpritesDic)
        {
            if (!sheet.mSprites.IsAlive() || !IdleExpiry.IsOlder(sheet.mTick, mFramesLifeCache))
                continue;
            mTPSpritesDic.Remove(file);
            return;
        }
    }

    /// <param name="mScenelet">The sheet's template. The registry holds it only weakly.</param>
    private readonly record struct TPSpriteData(int mTick, TexturePackerSprite? mSprites, Template? mScenelet);
}
