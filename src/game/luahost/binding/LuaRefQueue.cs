namespace Grelvo.LuaHost;

/// <summary>The references of handles that were dropped undisposed, waiting for the main thread.</summary>
public sealed class LuaRefQueue
{
    private readonly Lock mLock = new();
    private LuaRef? mHead;

    /// <summary>Any thread may call this.</summary>
    public void Enqueue(LuaState state, int reference)
    {
        lock (mLock)
            mHead = new LuaRef(mHead, state, reference);
    }

    /// <summary>Releases everything queued so far, the most recent first.</summary>
    public void ReleaseAll()
    {
        for (LuaRef? entry = DequeueList(); entry != null; entry = entry.Next)
            entry.State.Release(entry.Reference);
    }

    private LuaRef? DequeueList()
    {
        lock (mLock)
        {
            LuaRef? list = mHead;
            mHead = null;
            return list;
        }
    }

    private sealed record LuaRef(LuaRef? Next, LuaState State, int Reference);
}
