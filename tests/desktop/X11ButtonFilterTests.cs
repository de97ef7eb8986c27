using Grelvo.Desktop;
using Way = Grelvo.Desktop.X11ButtonFilter.Way;

namespace Grelvo.Tests.Desktop;

public class X11ButtonFilterTests
{
    /// <summary>
    /// Each press and release comes from the device and again through the pointer; under a window manager the
    /// pointer's copies of a grabbed click come after the device's own, even after the next click's. Times far above
    /// those of a real server keep this apart from the window tests' own events.
    /// </summary>
    [Fact]
    public void OnlyTheFirstCopyOfEachPressAndReleasePassesAndEveryNewOneDoes()
    {
        const ulong Time = 1UL << 40;
        (bool IsPress, int Button, ulong Time, Way Way, bool Passes)[] events =
        [
            // Without a window manager: the two copies side by side.
            (true, 1, Time, Way.Device, true), (true, 1, Time, Way.Pointer, false),
            (false, 1, Time + 5, Way.Device, true), (false, 1, Time + 5, Way.Pointer, false),
            // A quick click that a window manager replays.
            (true, 1, Time + 90, Way.Device, true), (false, 1, Time + 90, Way.Device, true),
            (true, 1, Time + 90, Way.Pointer, false), (false, 1, Time + 90, Way.Pointer, false),
            // Two clicks within one millisecond, the second before the first one's replay.
            (true, 1, Time + 200, Way.Device, true), (false, 1, Time + 200, Way.Device, true),
            (true, 1, Time + 200, Way.Device, true), (false, 1, Time + 200, Way.Device, true),
            (true, 1, Time + 200, Way.Pointer, false), (false, 1, Time + 200, Way.Pointer, false),
            (true, 1, Time + 200, Way.Pointer, false), (false, 1, Time + 200, Way.Pointer, false),
            // A replay that comes after the next click, a millisecond later.
            (true, 3, Time + 300, Way.Device, true), (false, 3, Time + 301, Way.Device, true),
            (true, 3, Time + 301, Way.Device, true), (true, 3, Time + 300, Way.Pointer, false),
            (false, 3, Time + 301, Way.Device, true), (false, 3, Time + 301, Way.Pointer, false),
            (false, 3, Time + 301, Way.Pointer, false),
            // Events of only one way all pass, and so do those without a time or a button.
            (true, 2, Time + 400, Way.Core, true), (true, 2, Time + 400, Way.Core, true),
            (true, 1, 0, Way.Pointer, true), (true, 1, 0, Way.Device, true), (true, 0, Time + 400, Way.Device, true),
            (true, 0, Time + 400, Way.Pointer, true),
        ];
        Assert.Equal(
            events.Select(each => each.Passes),
            events.Select(each => X11ButtonFilter.IsFirst(each.IsPress, each.Button, each.Time, each.Way)));
    }
}
