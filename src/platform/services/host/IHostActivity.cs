namespace Grelvo.Platform.Services;

/// <summary>The application around the game, which sells, shows advertisements and knows the device.</summary>
public interface IHostActivity
{
    /// <summary>
    /// Runs the named method on the main thread. Arguments and results are texts and 32-bit integers; a method
    /// without a result gives null, and one that fails or is unknown throws. Later answers come as messages.
    /// </summary>
    object? Call(string method, params object[] arguments);
}
