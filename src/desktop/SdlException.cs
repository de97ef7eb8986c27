using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>The machine cannot give the game something that it needs; the message is for the user.</summary>
public sealed class SdlException(string message) : Exception(message)
{
    /// <summary>For the call that has just failed.</summary>
    internal static SdlException Last(string attempt) => new($"cannot {attempt}: {SDL_GetError()}");
}
