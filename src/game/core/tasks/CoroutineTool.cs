namespace Grelvo.Core;

/// <summary>Waits that all routines share, and wrappers that log a routine's failure and end quietly.</summary>
public static class CoroutineTool
{
    public static readonly Wait waitForEndOfFrame = Wait.EndOfFrame;
    public static readonly Wait waitForFixedUpdate = Wait.FixedStep;
    public static readonly Wait waitForSeconds_0_05 = Wait.Seconds(ShortestWait);
    public static readonly Wait waitForSeconds_0_1 = Wait.Seconds(0.1f);
    public static readonly Wait waitForSeconds_0_12 = Wait.Seconds(0.12f);
    public static readonly Wait waitForSeconds_0_15 = Wait.Seconds(0.15f);
    public static readonly Wait waitForSeconds_0_2 = Wait.Seconds(0.2f);
    public static readonly Wait waitForSeconds_0_3 = Wait.Seconds(0.3f);
    public static readonly Wait waitForSeconds_0_35 = Wait.Seconds(0.35f);
    public static readonly Wait waitForSeconds_0_37 = Wait.Seconds(0.37f);
    public static readonly Wait waitForSeconds_0_42 = Wait.Seconds(0.42f);
    public static readonly Wait waitForSeconds_0_5 = Wait.Seconds(0.5f);
    public static readonly Wait waitForSeconds_0_6 = Wait.Seconds(0.6f);
    public static readonly Wait waitForSeconds_0_8 = Wait.Seconds(0.8f);
    public static readonly Wait waitForSeconds_1 = Wait.Seconds(1f);
    public static readonly Wait waitForSeconds_1_2 = Wait.Seconds(1.2f);
    public static readonly Wait waitForSeconds_2 = Wait.Seconds(2f);
    public static readonly Wait waitForSeconds_3 = Wait.Seconds(3f);
    public static readonly Wait waitForSeconds_5 = Wait.Seconds(5f);
    public static readonly Wait waitForSeconds_6 = Wait.Seconds(6f);
    public static readonly Wait waitForSeconds_60 = Wait.Seconds(60f);

    private const float ShortestWait = 0.05f;
    private const int UnloadReportMilliseconds = 5000;

    private static readonly Dictionary<float, Wait> waitForSecondsMap = new(10);

    /// <summary>Hook: whether the asset registry has an unload of unused assets to finish.</summary>
    public static Func<bool>? IsUnloadPosted { get; set; }

    /// <summary>Hook: how many load requests are holding that unload up.</summary>
    public static Func<int>? CountActiveRequests { get; set; }

    /// <summary>A shared wait in game time, of at least 0.05 s. Each new duration is kept for good.</summary>
    public static Wait GetWaitForSeconds(float seconds)
    {
        if (seconds < ShortestWait)
            return waitForSeconds_0_05;
        if (!waitForSecondsMap.TryGetValue(seconds, out Wait? wait))
            waitForSecondsMap[seconds] = wait = Wait.Seconds(seconds);
        return wait;
    }

    /// <summary>
    /// Runs nested routines inline: entering and leaving costs no frame, and their failures are caught.
    /// </summary>
    public static IEnumerator BoostCoroutine(string name, IEnumerator routine)
    {
        IEnumerator? current = routine;
        Stack<IEnumerator>? suspended = null;
        try
        {
            while (current != null && TryAdvance(current, "BoostCoroutine {0} Error : {1}", name, out bool hasStep))
            {
                if (!hasStep)
                {
                    current = suspended?.Count > 0 ? suspended.Pop() : null;
                }
                else if (current.Current is IEnumerator nested)
                {
                    (suspended ??= new Stack<IEnumerator>(10)).Push(current);
                    current = nested;
                }
                else
                {
                    yield return current.Current;
                }
            }
        }
        finally
        {
            Abandon(current);
            while (suspended?.Count > 0)
                Abandon(suspended.Pop());
        }
    }

    /// <summary>Catches the failures of this routine, but not of those that it yields.</summary>
    public static IEnumerator SafeCoroutine(string name, IEnumerator routine)
    {
        try
        {
            while (TryAdvance(routine, "SafeCoroutine {0} Error : {1}", name, out bool hasStep) && hasStep)
                yield return routine.Current;
        }
        finally
        {
            Abandon(routine);
        }
    }

    /// <summary>Ends when no unload of unused assets is pending, and reports every five seconds until then.</summary>
    public static IEnumerator WaitForUnloadUnusedAssets()
    {
        if (IsUnloadPosted?.Invoke() != true)
            yield break;

        FWDebugUtil.LogNote("[CoroutineTool]Waiting for UnloadUnusedAssets");
        int lastReport = Clock.Tick;
        do
        {
            yield return waitForEndOfFrame;
            if (Clock.Tick - lastReport > UnloadReportMilliseconds)
            {
                lastReport = Clock.Tick;
                FWDebugUtil.LogNote("Waiting for UnloadUnusedAssets long time : activeRequests.Count={0}",
                    (CountActiveRequests?.Invoke() ?? 0).X_IntToString());
            }
        }
        while (IsUnloadPosted());
    }

    /// <summary>Advances a routine by hand, and forgets it when it has ended.</summary>
    public static void UpdateCoroutine(ref IEnumerator? routine)
    {
        if (routine?.MoveNext() == false)
            routine = null;
    }

    private static bool TryAdvance(IEnumerator routine, string failureFormat, string name, out bool hasStep)
    {
        try
        {
            hasStep = routine.MoveNext();
            return true;
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError(failureFormat, name, failure);
            return hasStep = false;
        }
    }

    // Stopping a routine runs its finally blocks, and a wrapper must not keep that from the routines inside it.
    private static void Abandon(IEnumerator? routine) => (routine as IDisposable)?.Dispose();
}
