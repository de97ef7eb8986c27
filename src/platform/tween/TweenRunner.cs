namespace Grelvo.Platform.Tweens;

/// <summary>Plays every tween once a frame, and keeps the ended ones for reuse.</summary>
public static class TweenRunner
{
    // In order of creation. A slot is null where a sequence has taken the tween in.
    private static readonly List<Playable?> sActive = [];
    private static readonly Stack<Motion> sFreeMotions = [];
    private static readonly Stack<Timeline> sFreeTimelines = [];
    private static readonly PriorityQueue<int, (long TimeToFrameEnd, int Slot)> sDue = new();

    /// <summary>The tweens and sequences that are alive, not counting those inside a sequence.</summary>
    public static int Count => sActive.Count(tween => tween is { IsKilled: false });

    /// <summary>Fills the pools ahead of need. They still grow beyond this.</summary>
    public static void Reserve(int tweens, int sequences)
    {
        sActive.EnsureCapacity(tweens + sequences);
        while (sFreeMotions.Count < tweens)
            sFreeMotions.Push(new Motion());
        while (sFreeTimelines.Count < sequences)
            sFreeTimelines.Push(new Timeline());
    }

    /// <summary>Plays the frame. What a callback creates starts in the next one.</summary>
    internal static void Update(float delta, float unscaledDelta)
    {
        int count = sActive.Count;
        for (int slot = 0; slot < count; slot++)
        {
            if (Running(slot) is not { } tween)
                continue;
            tween.Elapsed += Playable.ToTicks(tween.IsUnscaled ? unscaledDelta : delta);
            QueueIfDue(slot, tween);
        }

        // One stop at a time and the earliest first, so that a long frame keeps the order of short ones.
        while (sDue.TryDequeue(out int slot, out _))
        {
            if (Running(slot) is not { } tween)
                continue;
            tween.PlayTo(Math.Min(tween.NextStop, tween.Elapsed));
            QueueIfDue(slot, tween);
        }

        for (int slot = 0; slot < count; slot++)
        {
            if (Running(slot) is { } tween)
                tween.PlayTo(tween.Elapsed);
        }
        Sweep();
    }

    /// <summary>Kills everything.</summary>
    internal static void Reset()
    {
        foreach (Playable? tween in sActive)
            tween?.Kill();
        Sweep();
    }

    internal static Motion StartMotion() => Start(sFreeMotions);

    internal static Timeline StartTimeline() => Start(sFreeTimelines);

    internal static void Return(Motion motion) => sFreeMotions.Push(motion);

    internal static void Return(Timeline timeline) => sFreeTimelines.Push(timeline);

    /// <summary>Stops playing a tween by its own clock.</summary>
    internal static void Withdraw(Playable tween) => sActive[sActive.LastIndexOf(tween)] = null;

    internal static int KillAll(object? key)
    {
        int killed = 0;
        for (int slot = 0; slot < sActive.Count; slot++)
        {
            if (Selected(slot, key) is not { } tween)
                continue;
            tween.Kill();
            killed++;
        }
        return killed;
    }

    internal static int CompleteAll(object? key, bool withCallbacks)
    {
        // What the completion handlers create is left to play.
        int count = sActive.Count;
        int completed = 0;
        for (int slot = 0; slot < count; slot++)
        {
            if (Selected(slot, key)?.Complete(withCallbacks) == true)
                completed++;
        }
        return completed;
    }

    private static T Start<T>(Stack<T> pool) where T : Playable, new()
    {
        T tween = pool.TryPop(out T? free) ? free : new T();
        tween.Revive();
        sActive.Add(tween);
        return tween;
    }

    private static Playable? Selected(int slot, object? key) =>
        key != null && sActive[slot] is { IsKilled: false } tween && (key.Equals(tween.Id) || key.Equals(tween.Target))
            ? tween
            : null;

    private static Playable? Running(int slot)
    {
        Playable? tween = sActive[slot];
        if (tween is { IsKilled: false, IsOrphaned: true })
            tween.Kill();
        return tween is { IsRunning: true } ? tween : null;
    }

    private static void QueueIfDue(int slot, Playable tween)
    {
        if (tween.IsRunning && tween.NextStop <= tween.Elapsed)
            sDue.Enqueue(slot, (tween.NextStop - tween.Elapsed, slot));
    }

    // Killed tweens are reused only from here, where no callback is running that could still be using one.
    private static void Sweep()
    {
        int kept = 0;
        for (int slot = 0; slot < sActive.Count; slot++)
        {
            Playable? tween = sActive[slot];
            if (tween is { IsKilled: false })
                sActive[kept++] = tween;
            else
                tween?.Release();
        }
        sActive.RemoveRange(kept, sActive.Count - kept);
    }
}
