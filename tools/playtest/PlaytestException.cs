namespace Grelvo.Playtest;

/// <summary>The game did not do what a playtest needed of it.</summary>
public sealed class PlaytestException(string message) : Exception(message);
