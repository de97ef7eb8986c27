namespace Grelvo.Playtest;

/// <summary>How one function bore its calls on one stage.</summary>
internal sealed record ApiReport(string Stage, string Function)
{
    public int Calls { get; set; }

    /// <summary>How many calls ended in a Lua error, which is a fair answer.</summary>
    public int Raised { get; set; }

    /// <summary>The most that a call and the frame after it allocated, in the program and in Lua together.</summary>
    public long MostKilobytes { get; set; }

    public long MostMilliseconds { get; set; }

    public List<string> Faults { get; init; } = [];
}
