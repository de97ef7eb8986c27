namespace Grelvo.Platform.Engine;

/// <summary>A mistake in authored content; the message begins with its place.</summary>
public sealed class ContentException(Place place, string problem) : Exception($"{place}: {problem}");
