using Grelvo.Desktop;

namespace Grelvo.Tests.Desktop;

public class X11ButtonFilterTests
{
    /// <summary>
    /// A replayed click comes as press, release, press, release, all at one server time; a slower one has its copies
    /// side by side. Times far above those of a real server keep this apart from the window tests' own events.
    /// </summary>
    [Fact]
    public void OnlyTheFirstCopyOfEachPressAndReleasePassesAndEveryNewOneDoes()
    {
        const ulong Time = 1UL << 40;
        (bool IsPress, int Button, ulong Time)[] events =
        [
            (true, 1, Time), (false, 1, Time), (true, 1, Time), (false, 1, Time),
            (true, 1, Time + 5), (true, 1, Time + 5), (true, 3, Time + 5), (false, 1, Time + 10), (false, 1, Time + 10),
            (true, 1, Time + 90), (false, 1, Time + 90), (true, 0, Time + 90), (true, 0, Time + 90), (true, 1, 0),
            (true, 1, 0),
        ];
        Assert.Equal(
            [true, true, false, false, true, false, true, true, false, true, true, true, true, true, true],
            events.Select(each => X11ButtonFilter.IsFirst(each.IsPress, each.Button, each.Time)));
    }
}
