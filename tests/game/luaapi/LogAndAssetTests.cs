/*
 * Checks the Lua logging functions and the calls that load, cache and unload assets. Logged lines
 * are collected and compared as text, and errors that a call logs instead of raising are asserted
 * afterwards. The asset tests share one prefab that exists and the path "Game/Nothing", which does
 * not.
 */
using Grelvo.Assets;

namespace Grelvo.Tests.LuaApi;

public sealed class LogAndAssetTests : LuaTest
{
    private const string Prefab = "Game/BlockSpaceUiPrefab";

    /// <summary>
    /// A single argument is printed as it is, so '{0} {{' keeps its braces; formatting starts when
    /// there are more. An inserted '{0}' is not expanded again. The __tostring case logs from
    /// inside the formatting, which must not disturb the line being built.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{}", "")]
    [InlineData("5", "5")]
    [InlineData("'{0} {{'", "{0} {{")]
    [InlineData("'{0} {1} {2} {3}', nil, true, 2, '{0}'", "(nil) True 2 {0}")]
    [InlineData("'{0} {1} {2:F1}', 0.1 + 0.2, 2 ^ 53, 1.26", "0.3 9007199254740992 1.3")]
    [InlineData("'a{0}', setmetatable({}, { __tostring = function() Talvik.Log('x') return 'T' end })", "aT")]
    [InlineData("'{0}', ('x'):ToByteArray()", "System.Byte[]")]
    public void LogLinesAreFormattedOnce(string arguments, string line)
    {
        // Exactly one error line is allowed, so text logged twice or split would fail.
        Lua($"Talvik.LogWarning({arguments}) Talvik.LogError({arguments})");
        Assert.Equal(["[LUA]" + line], TakeLog(LogLevel.Error));
        Assert.Contains("[LUA]" + line, TakeLog(LogLevel.Warning));
    }

    [Fact]
    public void ABadFormatRaisesAndATimedFunctionMayFail()
    {
        // Huge widths and precisions are refused, since otherwise one short format could demand an
        // enormous string. LogPerf calls its function without arguments, and with no function it
        // logs an error but still writes its timing line.
        Lua("""
            fails("[SafeCall] : exception", Talvik.Log, "{1}", "only one")
            for _, format in ipairs { "{0:D999999999}", "{0,-9999999}", "{0, 8 :F0099999}" } do
                fails("too large", Talvik.Log, format, 1)
            end
            fails("too large", string.IntToString, 1000, "F999999999")
            Talvik.LogPerf("work", function(...) arguments = select("#", ...) end)
            same(arguments, 0)
            Talvik.LogPerf("no function")
            """);
        AssertError("failed call lua function : ");
        Assert.Equal(
            ["Perf [work] : 0ms(0us,0ns)", "Perf [no function] : 0ms(0us,0ns)"], TakeLog(LogLevel.Info)[^2..]);
    }

    [Fact]
    public void LoadAssetCallsBackAtOnceAndPassesOnTheCallbacksError()
    {
        // The callback has run before LoadAsset returns, so found can be read on the next line. A
        // missing asset is logged and its callback is not called, or error would raise here. An
        // error inside a callback reaches the caller.
        Lua($"""
            Talvik.LoadAsset("{Prefab}", function(asset) found = Talvik.Check(asset) end, ".json")
            same(found, true)
            Talvik.LoadAsset("Game/Nothing", error)
            fails("oops", Talvik.LoadAsset, "{Prefab}", function() error("oops") end)
            fails("invalid arguments to method: LoadAsset", Talvik.LoadAsset, "{Prefab}", 5)
            """);
        AssertError("Asset Error : Commit null Game/Nothing");
    }

    [Fact]
    public void ACachedAssetStaysUntilItIsUnloaded()
    {
        Lua($"asset = Talvik.CacheAsset('{Prefab}') same(Talvik.CacheAsset('Game/Nothing'), nil)");
        AssertError("PkgBundleMgr.MarkCache failed : Game/Nothing");
        // The collection shows that the cache itself keeps the asset. Unloading '' does nothing
        // harmful to it, and the call with the path removes it.
        GC.Collect();
        Lua($"same(Talvik.Check(asset), true) Talvik.UnloadAsset('') Talvik.UnloadAsset('{Prefab}')");

        Assert.Null(PkgBundleMgr.GetAsset(Prefab));
        // Unloading drops the copy in memory but does not prevent loading the prefab again.
        Assert.NotNull(PkgBundleMgr.Load<Template>(Prefab));
    }
}
