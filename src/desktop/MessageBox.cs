using System.Globalization;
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

    /// <summary>
    /// Breaks a text into lines between words, and keeps its own line breaks. A word longer than a line, such as a
    /// folder's name, starts a line and is cut where each line is full: whole, it would push the box, and its button,
    /// off the screen.
    /// </summary>
    internal static string Wrap(string text)
    {
        var lines = new StringBuilder(text.Length + text.Length / LineLength);
        int lineLength = 0;
        string[] paragraphs = text.Split('\n');
        for (int i = 0; i < paragraphs.Length; i++)
        {
            if (i > 0)
                BreakLine();
            foreach (string word in paragraphs[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                AddWord(word);
        }
        return lines.ToString();

        void AddWord(string word)
        {
            // Counted as the player sees characters, so that an accent or a pair of surrogates is never cut in two.
            int length = new StringInfo(word).LengthInTextElements;
            if (lineLength > 0 && lineLength + 1 + length > LineLength)
                BreakLine();
            else if (lineLength > 0)
                Append(" ", 1);

            if (length <= LineLength)
            {
                Append(word, length);
                return;
            }
            for (TextElementEnumerator character = StringInfo.GetTextElementEnumerator(word); character.MoveNext();)
            {
                if (lineLength == LineLength)
                    BreakLine();
                Append(character.GetTextElement(), 1);
            }
        }

        void Append(string part, int length)
        {
            lines.Append(part);
            lineLength += length;
        }

        void BreakLine()
        {
            lines.Append('\n');
            lineLength = 0;
        }
    }
}
