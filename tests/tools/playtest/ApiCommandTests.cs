/*
 * Runs the api command and reads from the JSON lines of its output which functions it called.
 */
using System.Text.Json.Nodes;

namespace Grelvo.Tests.Tools;

public sealed class ApiCommandTests : IDisposable
{
    private readonly PlaytestRun mRun = new();

    public void Dispose() => mRun.Dispose();

    [Fact]
    public void EveryLuaFunctionBearsAFewBadCalls()
    {
        PlaytestRun.Result result = mRun.Run("api", "--calls", "8");

        result.AssertPassed();
        HashSet<string> called =
        [
            .. result.Output.Split('\n').Where(line => line.StartsWith('{'))
                .Select(line => $"{JsonNode.Parse(line)!["Function"]}"),
        ];
        // These names must be among the called ones and others may be too, so a new function needs
        // no change here.
        Assert.Superset(
            new HashSet<string>
            {
                "Talvik.CONST.__index", "FontString:text[2]", "Talvik.MB.Array.__ipairs.next", "registry.Bridge_Index",
                "v3aux.ApplyPatch",
            },
            called);
    }
}
