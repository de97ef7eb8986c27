using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>The routine with which both pool managers let go of what has lain unused, a little in each frame.</summary>
internal static class IdleExpiry
{
    /// <summary>What a step gives when its pool has been walked to the end.</summary>
    public const int Finished = -1;

    private const float SecondsPerRound = 60;

    /// <summary>A manager starts its routines before it has pools, so they always begin with this wait.</summary>
    public static readonly Wait WaitForPools = Wait.Seconds(30);

    /// <summary>Takes the pools in turn, stepping through one frame by frame and pausing before the next.</summary>
    /// <param name="step">Examines a pool from a position on, and gives the position to resume at.</param>
    public static IEnumerator CoWalk<TPool>(List<TPool> pools, Func<TPool, int, int> step)
    {
        while (pools.Count == 0)
            yield return WaitForPools;

        for (int current = 0; ; current = (current + 1) % pools.Count)
        {
            int position = 0;
            while (!PkgBundleMgr.IsAssetUnsafe && (position = step(pools[current], position)) != Finished)
                yield return null;
            yield return CoroutineTool.GetWaitForSeconds(Math.Clamp(SecondsPerRound / pools.Count, 1, 10));
        }
    }

    /// <summary>Whether more than that many milliseconds have passed since a tick.</summary>
    public static bool IsOlder(int tick, int milliseconds) => unchecked(Clock.Tick - tick) > milliseconds;
}
