namespace Grelvo.LuaHost;

/// <summary>The references of handles that were dropped undisposed, waiting for the main thread.</summary>
public sealed class LuaRefQueue
{
    private readonly Lock mLock = new();
    private LuaRef? head;

    /// <summary>Any thread may call this.</summary>
    public void Enqueue(LuaState state, int reference)
    {
        lock (mLock)
            head = new LuaRef(head, state, reference);
    }

    /// <summary>Releases everything queued so far, the most recent first.</summary>
    public void ReleaseAll()
    {
        for (LuaRef? entry = DequeueList(); entry != null; entry = entry.next)
            entry.state.Release(entry.reference);
    }

    /// <summary>Takes the most recent entry; null when there is none.</summary>
    public LuaRef? Dequeue()
    {
        lock (mLock)
        {
            LuaRef? entry = head;
            head = entry?.next;
            return entry;
        }
    }

    /// <summary>Takes all entries at once, as a chain from the most recent.</summary>
    public LuaRef? DequeueList()
    {
        lock (mLock)
        {
            LuaRef? list = head;
            head = null;
            return list;
        }
    }
}
