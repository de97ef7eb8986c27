using Grelvo.Core;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>Shows a PNG or JPEG file from a local path. A web address is noted as remote and stays blank.</summary>
public sealed class ZorpHttpTexture : TextureWidget
{
    /// <summary>Well above a picture of the largest texture.</summary>
    public const long FileSizeLimit = 64 * DataFile.MiB;

    /// <summary>The widgets whose files are still to be read. The first of them to update serves them all.</summary>
    private static readonly List<ZorpHttpTexture> mCachedQueueList = [];

    private Texture? mHTTPTexture;

    public enum State
    {
        Dirty,
        Async,
        Done,
    }

    [Authored]
    public string? HttpUri
    {
        get;
        set
        {
            if (field == value)
                return;
            (field, mHTTPTexture) = (value, null);
            mState = string.IsNullOrEmpty(value) ? State.Done : State.Dirty;
            mCachedQueueList.Remove(this);
            if (mState == State.Dirty)
                mCachedQueueList.Add(this);
        }
    }

    /// <summary>
    /// Stays <see cref="State.Async"/> for a remote address and for a file that is missing or unreadable.
    /// </summary>
    public State mState { get; private set; } = State.Done;

    public bool mIsHTTP => HttpUri?.StartsWith("http", StringComparison.OrdinalIgnoreCase) ?? false;

    protected override Texture? CurrentTexture => mHTTPTexture;

    protected override void OnUpdate()
    {
        if (mState != State.Dirty)
            return;

        // A copy of a template may be dirty without having been queued.
        ReadFile();
        foreach (ZorpHttpTexture queued in mCachedQueueList)
        {
            if (queued is { IsDestroyed: false, mState: State.Dirty })
                queued.ReadFile();
        }

        mCachedQueueList.Clear();
    }

    protected override void OnDestroy() => mCachedQueueList.Remove(this);

    private void ReadFile()
    {
        mState = State.Async;
        if (mIsHTTP || !DataFile.Exists(HttpUri))
            return;

        try
        {
            mHTTPTexture = Texture.Decode(DataFile.ReadAllBytes(HttpUri, FileSizeLimit));
            mState = State.Done;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogError("[ZorpHttpTexture] failed load {0} : {1}", HttpUri, error.Message);
        }
    }
}
