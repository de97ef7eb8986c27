namespace Grelvo.Platform.Services;

/// <summary>How a request to the social service ended: cancelled, with an error, or done.</summary>
public readonly record struct SocialResult(string Id, string Error, bool IsCancelled = false);
