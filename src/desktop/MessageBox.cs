using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>A window of its own with a line for the player and a button to close it.</summary>
internal static unsafe class MessageBox
{
    /// <summary>Waits until the player closes it. False when there is no display to show it on.</summary>
    public static bool Show(string text, SdlWindow? over = null) => SDL_ShowSimpleMessageBox(
        SDL_MessageBoxFlags.SDL_MESSAGEBOX_WARNING, "Grelvo", text, over is null ? null : over.Handle);
}
