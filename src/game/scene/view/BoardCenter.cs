namespace Grelvo.Scene;

/// <summary>Marks the child of the board view under which effects and collect flights are spawned.</summary>
public sealed class BoardCenter : Component;
