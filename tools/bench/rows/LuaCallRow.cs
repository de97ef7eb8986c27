/*
 * Registers a managed Max with Lua and runs it and math.max in equal script loops, each timed at
 * its best over the rounds. The time of an empty loop comes off both before PerCall turns them
 * into nanoseconds.
 */
using Grelvo.LuaHost;
using Grelvo.Playtest;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Bench;

/// <summary>The larger of two numbers: a registered function against math.max, the bare loop taken off both.</summary>
internal static class LuaCallRow
{
    private const int Calls = 200_000;
    private const int Rounds = 150;
    private const double NanosecondsPerMillisecond = 1e6;

    public static IEnumerable<Figure> Measure(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder);
        using (RgsM("Bench"))
            FunctionX("Max", _ => Put(Math.Max(Get<double>(1), Get<double>(2))));
        // The assertion stops the benchmark if the registered function answers wrongly. Each
        // function is held in a local, so that the loops time the call and not the table lookup.
        game.Lua($"""
            assert(Bench.Max(3, 4) == 4)
            function CallManaged() local max = Bench.Max for i = 1, {Calls} do max(i, 2) end end
            function CallC() local max = math.max for i = 1, {Calls} do max(i, 2) end end
            function CallNothing() for i = 1, {Calls} do end end
            """);
        Action managed = Situations.ScriptFunction("CallManaged"), inC = Situations.ScriptFunction("CallC");
        Action loop = Situations.ScriptFunction("CallNothing");

        (double ours, double baseline) = Timing.BestOf(Rounds, () => Timing.Of(managed), () => Timing.Of(inC));
        double bare = Enumerable.Range(0, Rounds).Min(_ => Timing.Of(loop));
        yield return new Figure("two numbers in, one out", PerCall(ours - bare), "ns", PerCall(baseline - bare))
            .AtMostTimes(2.5);

        long allocated = Allocations.Of(managed);
        yield return new Figure($"allocated by {Calls:N0} calls", allocated, "B").AtMost(0);
    }

    /// <summary>
    /// The time is for a whole loop, so 2 ms over 200,000 calls gives 10 ns.
    /// </summary>
    private static double PerCall(double milliseconds) => milliseconds * NanosecondsPerMillisecond / Calls;
}
