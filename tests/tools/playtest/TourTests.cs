/*
 * Runs the tour command and passes only if that run does.
 */
namespace Grelvo.Tests.Tools;

public sealed class TourTests
{
    [Fact]
    public void EveryScreenOpensAndEveryButtonAnswersWithNothingMissing()
    {
        using var run = new PlaytestRun();
        run.Run("tour").AssertPassed();
    }
}
