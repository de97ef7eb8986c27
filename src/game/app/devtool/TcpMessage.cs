namespace Grelvo.App;

/// <summary>A frame from the developer tool. Its data is null when it has none.</summary>
public sealed record TcpMessage(string text, byte[]? data);
