namespace Grelvo.Platform.Services;

/// <summary>A server's answer was longer than a request may bring. Sending again would fetch it again.</summary>
public sealed class AnswerTooLargeException(int cap) : IOException($"The answer is longer than {cap} bytes.");
