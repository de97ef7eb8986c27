namespace Grelvo.Platform.Engine;

/// <summary>A device's copies of textures: made at the first draw, freed once the texture is gone.</summary>
internal sealed class TextureUploads(IGraphicsDevice device)
{
    private readonly List<(WeakReference<Texture> Texture, nint Handle)> mCopies = [];

    /// <summary>The handle of an up-to-date copy.</summary>
    public nint HandleOf(Texture texture)
    {
        if (texture.Handle == 0)
        {
            texture.Handle = device.CreateTexture(texture.Width, texture.Height);
            texture.Changed = texture.Bounds;
            mCopies.Add((new WeakReference<Texture>(texture), texture.Handle));
        }

        if (!texture.Changed.IsEmpty)
            texture.Upload(device);
        return texture.Handle;
    }

    /// <summary>Frees the copies of textures that were destroyed or collected.</summary>
    public void FreeOrphans()
    {
        for (int at = mCopies.Count - 1; at >= 0; at--)
        {
            if (!mCopies[at].Texture.TryGetTarget(out Texture? texture) || texture.IsDestroyed)
                Free(at);
        }
    }

    public void FreeAll()
    {
        for (int at = mCopies.Count - 1; at >= 0; at--)
            Free(at);
    }

    private void Free(int at)
    {
        if (mCopies[at].Texture.TryGetTarget(out Texture? texture))
            texture.Handle = 0;
        device.DestroyTexture(mCopies[at].Handle);
        mCopies.RemoveAt(at);
    }
}
