using System.Text;

namespace Grelvo.Platform.Services;

/// <summary>What a server answered.</summary>
public sealed record HttpResponse(int StatusCode, byte[] Body)
{
    /// <summary>True for 200 to 299, and for 304 (not modified).</summary>
    public bool IsSuccess => StatusCode is (>= 200 and <= 299) or 304;

    /// <summary>The body read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Body);
}
