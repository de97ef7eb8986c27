/*
 * Covers the shared helpers of the core: pooled lists, cached texts, comparisons, angles, the ring
 * queue, and the static state for resolution, pause and flags. The list test replays random steps
 * through Apply on both a SharedList and a plain List, which serves as the model of correct
 * behaviour. Tests of static state undo what they set or reset it first.
 */
using CsCheck;
using Grelvo.Bench;
using Grelvo.Core;

namespace Grelvo.Tests.Core;

public class HelperTests : EngineTest
{
    /// <summary>
    /// Values start at 1, so a 0 in the buffer can only be an empty slot. Indexes from -1 to 12
    /// often miss the list on purpose, and the run stays on one thread while it takes lists from
    /// the pool and returns them.
    /// </summary>
    [Fact]
    public void ASharedListActsLikeAListAndKeepsItsSpareSlotsEmpty() =>
        Gen.Select(Gen.Int[0, 5], Gen.Int[-1, 12], Gen.Int[1, 30]).Array[0, 600].Sample(steps =>
        {
            SharedList<int> list = SharedList<int>.GetList();
            var model = new List<int>();
            foreach ((int kind, int index, int value) in steps)
                Apply(list, model, kind, index, value);

            // Compares by tens only, so 12 and 17 are equal and must keep their order, as they do
            // with the stable OrderBy.
            list.Sort((left, right) => left / 10 - right / 10);
            Assert.Equal(model.OrderBy(value => value / 10), list.AsSpan().ToArray());
            Assert.All((list.buffer ?? []).Skip(list.size), spare => Assert.Equal(0, spare));
            Assert.Equal((0, 0), (list[-1], list[list.size]));
            SharedList<int>.PutList(list);
        }, threads: 1);

    [Fact]
    public void WarmHelpersAllocateNothing()
    {
        var scenelet = new Scenelet("subject");
        Dictionary<int, string> map = [];
        void Work()
        {
            SharedList<string?> list = SharedList<string?>.GetList();
            // The map is empty, so each lookup falls through to the text of a number from 0 to
            // 100.
            for (int i = 0; i < 256; i++)
                list.Add(map.X_TryGetValue(i) ?? (i % 101).X_IntToString());
            SharedList<string?>.PutList(list);
            scenelet.X_GetComponent<TaskManager>();
            CoroutineTool.GetWaitForSeconds(0.77f);
        }

        // The first run fills the pools and caches; the second is the one measured.
        Work();
        Assert.Equal(0, Allocations.Of(Work));
    }

    /// <summary>
    /// long.MinValue has no positive counterpart, so code that negates first and then writes digits
    /// would fail on it.
    /// </summary>
    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(101, "101")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void EveryLongHasItsText(long value, string text) => Assert.Equal(text, value.X_LongToString());

    /// <summary>
    /// The source is held against the first count characters of target followed by the first more
    /// characters of extra: "abxy" is "ab" and "xy". A count beyond the end of target, as with "a"
    /// and 2, gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("", "abc", 0, "", 0, true)]
    [InlineData("", "abc", 3, "", 0, false)]
    [InlineData("abxy", "abc", 2, "xyz", 2, true)]
    [InlineData("abxz", "abc", 2, "xyz", 2, false)]
    [InlineData("abxy", "a", 2, "xy", 2, false)]
    [InlineData("xy", "", 0, "xy", 2, false)]
    public void ATextIsComparedWithTwoStarts(
        string source, string target, int count, string extra, int more, bool same) =>
        Assert.Equal(same, GCOptimize.StringCompare(source, target, count, extra, more));

    /// <summary>
    /// Zero points along z and angles grow towards x; the height of 99 must not matter. The angle
    /// for 1, 2 is 26.565, which rounding would turn into 26.57.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 45)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(1, 2, 26.56f)]
    public void CompassAnglesAreCutToTwoDecimals(float x, float y, float angle) =>
        Assert.Equal(angle, FPMath.GetAngle(new Vector3(x, 99, y)));

    [Fact]
    public async Task TheRingQueueHandsEverythingOverInOrder()
    {
        // With room for two and 50 items, the ring wraps many times and the producer has to wait
        // for the consumer.
        var queue = new LockFreeQueue<int>(2);
        Task producer = Task.Run(() => Enumerable.Range(1, 50).ForEach(queue.Enqueue));
        var taken = new List<int>();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Items start at 1 because a result that is not positive is taken to mean an empty
            // queue.
            if (queue.Dequeue() is > 0 and int item)
                taken.Add(item);
            return taken.Count == 50;
        }, TimeSpan.FromSeconds(20)));
        await producer;
        Assert.Equal(Enumerable.Range(1, 50), taken);
    }

    /// <summary>
    /// On the wider screen 1080 fits and the height follows: 2560 * 1080 / 1440 = 1920. On the
    /// narrower one the request is refused and the screen's own size stays.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, false, 720, 1280)]
    [InlineData(1440, 2560, true, 1080, 1920)]
    public void TheResolutionNeverExceedsTheScreen(int width, int height, bool fits, int usedWidth, int usedHeight)
    {
        Viewport.Resize(width, height);
        GameAppLogic.Reset();

        Assert.Equal(fits, GameAppLogic.SetResolution(1080));
        GameAppLogic.ResetResolution();

        Assert.Equal((usedWidth, usedHeight), Viewport.FullScreenSize);
        // Two calls, yet a single line in the log.
        Assert.Equal([$"SetResolution w {usedWidth} h {usedHeight}"], TakeLog(LogLevel.Info));
    }

    [Fact]
    public void PausesCountAndFlagsIgnoreCase()
    {
        GameAppLogic.SetPause(true);
        GameAppLogic.SetPause(true);
        GameAppLogic.SetPause(false);
        // Two pauses and one release leave one pause open, so time still stands.
        Assert.Equal(0, Clock.TimeScale);
        GameAppLogic.SetPause(false);
        Assert.Equal(1, Clock.TimeScale);

        GameGlobal.SetGmGlobalFlag("Fast", true);
        Assert.True(GameGlobal.IsGmGlobalFlag("FAST"));
        Assert.Equal("/A/B", GameGlobal.GetSceneletPath(new Scenelet("B", new Scenelet("A").Transform)));
    }

    private static void Apply(SharedList<int> list, List<int> model, int kind, int index, int value)
    {
        switch (kind)
        {
            case 0:
                Assert.Equal(model.Remove(value), list.Remove(value));
                break;
            case 1:
                list.RemoveAt(index);
                // The model would throw on a stray index where SharedList ignores it, so the
                // bounds are tested for the model alone.
                if (index >= 0 && index < model.Count)
                    model.RemoveAt(index);
                break;
            case 2:
                list.Insert(index, value);
                // Unlike removal, inserting at Count is valid and appends.
                if (index >= 0 && index <= model.Count)
                    model.Insert(index, value);
                break;
            // Kinds 3 to 5 all add, so that lists tend to grow despite the removals.
            default:
                list.Add(value);
                model.Add(value);
                break;
        }
    }
}
