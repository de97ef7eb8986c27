using System.Text;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>A window of its own with a few lines for the player and a button to close it.</summary>
internal static unsafe class MessageBox
{
    /// <summary>
    /// The box is as wide as its longest line, and SDL breaks no line itself: this many characters keep it well within
    /// the game's window.
    /// </summary>
    internal const int LineLength = 36;

    /// <summary>Waits until the player closes it. False when there is no display to show it on.</summary>
    public static bool Show(string text, SdlWindow? over = null) => SDL_ShowSimpleMessageBox(
        SDL_MessageBoxFlags.SDL_MESSAGEBOX_WARNING, "Grelvo", Wrap(text), over is null ? null : over.Handle);

    /// <summary>Breaks a text into lines between words. A word longer than a line stands on a line of its own.</summary>
    internal static string Wrap(string text)
    {
        var lines = new StringBuilder();
        int lineStart = 0;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lines.Length > lineStart && lines.Length - lineStart + 1 + word.Length > LineLength)
            {
                lines.Append('\n');
                lineStart = lines.Length;
            }
            else if (lines.Length > lineStart)
            {
                lines.Append(' ');
            }
            lines.Append(word);
        }
        return lines.ToString();
    }
}
