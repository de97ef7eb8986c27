using Grelvo.App;

namespace Grelvo.Tests.App;

public sealed class WarmupTests
{
    /// <summary>Nothing waits for the warm-up at start, so a job that threw would go unseen: they must all end well,
    /// together and on other threads, as they run then.</summary>
    [Fact]
    public async Task TheGamesJobsAllEndWellRunTogetherOnOtherThreads() =>
        await Task.WhenAll(GameWarmup.Jobs.Select(Task.Run)).WaitAsync(TimeSpan.FromSeconds(30));
}
