using System.Collections.Concurrent;

namespace Grelvo.Platform.Engine;

/// <summary>Hands work from any thread to the start of a later frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> sPosted = new();

    public static void Post(Action work) => sPosted.Enqueue(work);

    internal static void RunPosted()
    {
        // Work that posts more work waits for the next frame.
        for (int left = sPosted.Count; left > 0 && sPosted.TryDequeue(out Action? work); left--)
        {
            try
            {
                work();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception);
            }
        }
    }

    internal static void Reset() => sPosted.Clear();
}
