/*
 * Lists the rows that the benchmark can run, tying the name typed on the command line to a title
 * and to the method that measures it. Building the list measures nothing, as it holds only
 * references to those methods.
 */
namespace Grelvo.Bench;

/// <summary>One row of the table.</summary>
/// <param name="Measure">Takes an empty folder to work in.</param>
internal sealed record Row(string Name, string Title, Func<string, IEnumerable<Figure>> Measure)
{
    /// <summary>
    /// Names must stay unique: a child looks its row up with Single, which throws on a second
    /// match. The order here is the order in which rows run and the usage text lists them.
    /// </summary>
    public static readonly Row[] All =
    [
        new("lua", "a call from Lua through the dispatcher, against the same function in C", LuaCallRow.Measure),
        new("frame", "combinations on a full board in the window, against their triangles alone", FrameRow.Measure),
        new("bot", "bot play with no renderer, against the game time played", BotRow.Measure),
        new("rest", "managed allocation at rest", AllocationRows.AtRest),
        new("play", "managed allocation in play", AllocationRows.InPlay),
        new("start", "from launch to the lobby, fades aside, against an empty window", StartRow.Measure),
        new("resident", "resident memory in a level, against an empty window", MemoryRows.Resident),
        new("growth", "memory and live objects after 200 levels, against after 20", MemoryRows.Growth),
        new("map", "a scroll frame of the stage map with 5,000 levels, against 200", MapRow.Measure),
        new("save", "a save of the progress, against writing its files unsynced", SaveRow.Measure),
        new("package", "reading a stored package entry, against a plain file", PackageRow.Measure),
    ];
}
