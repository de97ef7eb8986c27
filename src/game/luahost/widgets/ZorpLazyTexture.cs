using Grelvo.Assets;
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>Shows the texture at an asset path, which it takes from the shared pool when it is first needed.</summary>
public sealed class ZorpLazyTexture : TextureWidget
{
    private AssetPool.Cache? mCache;

    public enum State
    {
        Dirty,
        Async,
        Done,
    }

    [Authored]
    public string? fileUri
    {
        get;
        set
        {
            if (field != value)
                (field, mState) = (value, State.Dirty);
        }
    }

    /// <summary>Whether the texture is loaded in the background, and shows once it has arrived.</summary>
    [Authored] public bool mAsync { get; set; }

    /// <summary>Whether the rectangle counts from the top and is sampled one texel inside its edges.</summary>
    [Authored] public bool mSamplingOffset { get; set; }

    public State mState { get; private set; }

    protected override Texture? CurrentTexture
    {
        get
        {
            // A finished entry may have let go of its texture since; loading it also counts as a use.
            if (mState == State.Done)
                mCache?.Load();
            else
                VerifyTexture();
            return mCache?.asset as Texture;
        }
    }

    protected override Rect SampledUv(Texture texture)
    {
        if (!mSamplingOffset)
            return UvRect;
        Vector2 texel = Vector2.One / new Vector2(texture.Width, texture.Height);
        Rect upright = UvRect with { Y = 1 - UvRect.Max.Y };
        return Rect.Between(upright.Min + texel, upright.Max - texel);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (mAsync && mState == State.Done)
            mState = State.Async;
    }

    protected override void OnUpdate()
    {
        if (mState != State.Done)
            VerifyTexture();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ClearPkgTexture();
    }

    /// <summary>The pool unloads the texture later, unless something else still draws it.</summary>
    private void ClearPkgTexture() => AssetPoolManager.mTexturesPool?.Add(fileUri);

    private void VerifyTexture()
    {
        if (string.IsNullOrEmpty(fileUri))
        {
            (mState, mCache) = (State.Done, null);
            return;
        }

        // The first screens are up before the scripts have created the pools.
        if (AssetPoolManager.mTexturesPool is not { } pool)
            return;

        if (!mAsync)
        {
            (mState, mCache) = (State.Done, pool.Load(fileUri));
            return;
        }

        if (mState == State.Dirty)
            (mState, mCache) = (State.Async, pool.LoadAsync(fileUri));
        if (mCache is { IsNone: true })
            mCache.LoadAsync();
        else if (mCache is not { IsAsync: true })
            mState = State.Done;
    }
}
