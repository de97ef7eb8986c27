/*
 * Exercises the log, formatting and timing helpers and compares what they leave in the captured
 * log, a tool sink or a dump. Most inputs go through static entry points, so a test that swaps
 * static state sets it first or puts it back. Time passes by explicit advances of the test clock,
 * which lets durations be compared to the tick.
 */
using System.Text;
using Grelvo.Core;

namespace Grelvo.Tests.Core;

public class LoggingTests : EngineTest
{
    [Fact]
    public void OnlyAMessageWithArgumentsIsFormatted()
    {
        // Without arguments the text is not parsed, so its placeholder survives; with one, doubled
        // braces shrink to single ones.
        FWDebugUtil.Log("as {0} written");
        FWDebugUtil.LogNote("{0:#,###} {{x}}", 1234567);
        FWDebugUtil.Exception(new IOException("{broken}"), "context");

        Assert.Equal(["as {0} written", "1,234,567 {x}"], TakeLog(LogLevel.Info));
        AssertError("context\nSystem.IO.IOException: {broken}");
    }

    /// <summary>
    /// One format asks for an argument that is not passed, the other would give 10241 characters.
    /// </summary>
    [Theory]
    [InlineData("{1}", 1)]
    [InlineData("{0}!", 10240)]
    public void AFormatThatFailsLogsAnErrorAndThenTheRawMessage(string format, int argumentLength)
    {
        FWDebugUtil.Log(format, new string('x', argumentLength));
        AssertError("Exception");
        Assert.Equal([format], TakeLog(LogLevel.Info));
    }

    [Fact]
    public void TheFirstErrorIsKeptAndFormattedOnlyOnce()
    {
        // The field is static and keeps its first value, so one left by earlier code would hide
        // this error.
        FWDebugUtil.FirstError = null;
        FWDebugUtil.LogError("first {1}", 0);
        FWDebugUtil.LogError("second");

        AssertErrors("FormatException", "first {1}", "second");
        Assert.Equal("first {1}", FWDebugUtil.FirstError);
    }

    [Fact]
    public void WithTheConsoleOffLinesGoUnformattedToTheTool()
    {
        Action<LOG_TYPE, string, ReadOnlySpan<object?>>? installed = FWDebugUtil.ToolSink;
        var sent = new List<string>();
        FWDebugUtil.ToolSink = (level, message, args) => sent.Add($"{level} {message} {args[0]}");
        FWDebugUtil.EnableLog = false;

        FWDebugUtil.LogWarning("left {0}", 3);
        // Put back before the asserts, so that a failing one cannot leave the sink installed.
        FWDebugUtil.ToolSink = installed;

        Assert.Equal(["Warning left {0} 3"], sent);
        Assert.Empty(TakeLog(LogLevel.Warning));
    }

    [Fact]
    public void AnArgumentMayFormatItsOwnText() =>
        Assert.Equal("at cell 4 now", FWStringBuilder.FormatString("at {0} now", new Cell()));

    [Fact]
    public void AStopwatchLogsItsScopeUnlessItIsOff()
    {
        using (new TinyPerf("lo", "ad"))
        using (new TinyPerf("off", enable: false))
            Time.Advance(TimeSpan.FromTicks(12345));
        // 12345 ticks of 100 ns are 1234500 ns, cut down to 1234 us and 1 ms.
        Assert.Equal(["Perf [load] : 1ms(1234us,1234500ns)"], TakeLog(LogLevel.Info));
    }

    [Fact]
    public void CountersTimeTheOutermostEntryAndStartAfreshEachFrame()
    {
        ILPerfMgr manager = ILPerfMgr.Create();
        ILPerfMgr.PostMark(ILPerfMgr.GetILPerfNoneSymbol(7));
        manager.OnUpdate();

        ILPerf? outer = ILPerfMgr.GetILPerfNoneSymbol(7);
        Time.Advance(TimeSpan.FromTicks(10));
        ILPerf? inner = ILPerfMgr.GetILPerfNoneSymbol(7);
        Time.Advance(TimeSpan.FromTicks(15));
        // The inner post adds no time: the outer one counts 10 + 15 = 25 ticks, which is 12.5% of
        // the 200 passed to the dump.
        ILPerfMgr.PostMark(inner);
        ILPerfMgr.PostMark(outer);
        ILPerfMgr.PostMark(ILPerfMgr.GetILPerfNoneSymbol(8));

        var dump = new StringBuilder();
        manager.OnDump(dump, 200);
        Assert.Equal("8\t0.0000%\t1\t1\t0\t0\r\n7\t12.5000%\t2\t2\t25\t25\r\n", dump.ToString());
        Assert.Null(ILPerfMgr.GetILPerfNoneSymbol(-1) ?? ILPerfMgr.GetILPerfNoneSymbol(300000));
        ILPerfMgr.OnRelease();
    }

    private sealed class Cell
    {
        public override string ToString() => FWStringBuilder.FormatString("cell {0}", 4);
    }
}
