/*
 * Runs Lua chunks in the started game and checks the log, the error text and the exit code, both
 * for what happens at once and for what a timer does later.
 */
namespace Grelvo.Tests.Tools;

public sealed class LuaCommandTests : IDisposable
{
    private readonly PlaytestRun mRun = new();

    public void Dispose() => mRun.Dispose();

    [Fact]
    public void AChunkRunsInTheStartedGameAndItsLogIsPrinted()
    {
        // The run must outlast the timer's 0.5 seconds, or the line would never be logged.
        PlaytestRun.Result result = mRun.Lua("""
            same(Talvik.SceneLoad_IsLoading(), false, BlockGlobal.IsValidLevel(1), true)
            Timer.After(0.5, function() Talvik.Log("later") end)
            """, "--seconds", "1");
        result.AssertPassed();
        Assert.Contains("later", result.Output);
    }

    [Theory]
    [InlineData("error('at once')", "scenario.lua")]
    [InlineData("Timer.After(0.1, function() error('later') end)", "later")]
    public void ALuaErrorEndsInItsMessageAndExitCode1(string chunk, string message)
    {
        PlaytestRun.Result result = mRun.Lua(chunk, "--seconds", "1");
        Assert.Contains(message, result.Errors);
        Assert.Equal(1, result.ExitCode);
    }
}
