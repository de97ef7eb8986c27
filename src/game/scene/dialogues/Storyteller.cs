namespace Grelvo.Scene;

/// <summary>What one node of a dialogue says. The shipped scripts take these as the ids of texts.</summary>
public sealed class Storyteller
{
    [Authored] public string mTitle { get; set; } = "";
    [Authored] public string[] sentences { get; set; } = [];
}
