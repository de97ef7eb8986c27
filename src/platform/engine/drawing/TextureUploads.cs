namespace Grelvo.Platform.Engine;

/// <summary>
/// A device's copies of textures: made at the first draw, freed once the texture is gone, or once it is left undrawn
/// and can be read again from its source.
/// </summary>
internal sealed class TextureUploads(IGraphicsDevice device)
{
    private readonly List<(WeakReference<Texture> Texture, nint Handle)> mCopies = [];

    /// <summary>The number of the picture being drawn; 0 stamps "never".</summary>
    private int mPicture = 1;

    /// <summary>The handle of an up-to-date copy.</summary>
    public nint HandleOf(Texture texture)
    {
        texture.DrawnPicture = mPicture;
        if (texture.Handle != 0 && !IsRightSize(texture))
            Free(IndexOf(texture));

        bool isNew = texture.Handle == 0;
        if (isNew)
        {
            texture.CopySize = SizeFor(texture);
            texture.Handle = device.CreateTexture(texture.CopySize.Width, texture.CopySize.Height);
            texture.Changed = texture.Bounds;
            mCopies.Add((new WeakReference<Texture>(texture), texture.Handle));
        }

        if (!texture.Changed.IsEmpty)
            texture.Upload(device, isNew);
        return texture.Handle;
    }

    /// <summary>Has the rows of a copy that is to be made read on a worker, while others are read and handed over.</summary>
    public void Prepare(Texture texture)
    {
        if (texture.CanReload && (texture.Handle == 0 || !IsRightSize(texture)))
            texture.Prepare(SizeFor(texture));
    }

    /// <summary>Ends a picture. Then frees the copies of textures that were destroyed or collected.</summary>
    /// <param name="freeUndrawn">Also free those that this picture did not draw, where they can be read again.</param>
    public void FinishPicture(bool freeUndrawn)
    {
        for (int at = mCopies.Count - 1; at >= 0; at--)
        {
            if (!mCopies[at].Texture.TryGetTarget(out Texture? texture) || texture.IsDestroyed
                || (freeUndrawn && texture.DrawnPicture != mPicture && texture.CanReload))
                Free(at);
        }
        mPicture++;
    }

    public void FreeAll()
    {
        for (int at = mCopies.Count - 1; at >= 0; at--)
            Free(at);
    }

    /// <summary>
    /// A screen picture's copy has at least as many texels as the draws ask for, in eighths of its own size, so that
    /// a picture that slides or grows a little is not read again for every texel; others are whole.
    /// </summary>
    private static (int Width, int Height) SizeFor(Texture texture)
    {
        const int Steps = 8;

        // What rounding leaves over a whole texel is no texel.
        const float Slack = 0.01f;
        if (!texture.IsScreenPicture || texture.WantedSize is not { X: > 0, Y: > 0 })
            return (texture.Width, texture.Height);
        Vector2 wanted = (texture.WantedSize - new Vector2(Slack)) * Steps / new Vector2(texture.Width, texture.Height);
        int eighths = Math.Clamp((int)MathF.Ceiling(MathF.Max(wanted.X, wanted.Y)), 1, Steps);
        return ((texture.Width * eighths + Steps - 1) / Steps, (texture.Height * eighths + Steps - 1) / Steps);
    }

    /// <summary>A copy made smaller than a draw now asks for, or no longer from the source alone, is made anew.</summary>
    private static bool IsRightSize(Texture texture) => texture.CopySize == (texture.Width, texture.Height)
        || (texture.IsScreenPicture && texture.CopySize.Width >= SizeFor(texture).Width
            && texture.CopySize.Height >= SizeFor(texture).Height);

    private int IndexOf(Texture texture)
    {
        for (int at = 0; at < mCopies.Count; at++)
        {
            if (mCopies[at].Texture.TryGetTarget(out Texture? copied) && copied == texture)
                return at;
        }
        throw new InvalidOperationException($"{texture} has no copy.");
    }

    private void Free(int at)
    {
        (WeakReference<Texture> weak, nint handle) = mCopies[at];
        mCopies.RemoveAt(at);
        device.DestroyTexture(handle);
        if (!weak.TryGetTarget(out Texture? texture))
            return;
        (texture.Handle, texture.Changed) = (0, default);
        if (!texture.KeepsPixels)
            texture.DestroyNow();
    }
}
