namespace Grelvo.Scene;

/// <summary>What one node of a dialogue says. The scripts decide how to show it; the shipped ones take text ids.</summary>
public sealed class Storyteller
{
    [Authored] public string mTitle { get; set; } = "";
    [Authored] public string[] sentences { get; set; } = [];
}
