using System.Globalization;
using System.Text.RegularExpressions;

namespace Grelvo.Content;

/// <summary>One note of a line, timed in steps. Pitches are in semitones above A4.</summary>
internal sealed partial record Note(int Step, int Steps, double Pitch, bool IsSoft)
{
    private const double ConcertPitch = 440;

    private static readonly int[] SemitonesFromA = [0, 2, -9, -7, -5, -4, -2];

    [GeneratedRegex(@"^([A-G])([#b]?)(\d)$")]
    private static partial Regex Name { get; }

    public static double ToHertz(double pitch) => ConcertPitch * Math.Pow(2, pitch / 12);

    /// <summary>A note's name, such as "C#5", or a number of hertz.</summary>
    public static double ReadPitch(string text, DataNode source)
    {
        if (double.TryParse(text, CultureInfo.InvariantCulture, out double hertz) && hertz is > 0 and < 100_000)
            return 12 * Math.Log2(hertz / ConcertPitch);
        if (Name.Match(text) is not { Success: true, Groups: var parts })
            throw source.Error($"\"{text}\" is neither a note, such as C#5, nor a number of hertz");
        int accidental = parts[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        return SemitonesFromA[text[0] - 'A'] + accidental + 12 * (int.Parse(parts[3].Value) - 4);
    }

    /// <summary>
    /// Reads a line of one word to the step: a note, a chord joined by "+", "x" for the voice's own pitch, "-" to hold,
    /// "." to rest. A "'" after a note softens it, and "|" is only for the eye.
    /// </summary>
    public static List<Note> ReadLine(DataNode source, double ownPitch, out int steps)
    {
        List<Note> notes = [];
        steps = 0;
        foreach (DataNode bar in source.OneOrMany)
        {
            foreach (string word in bar.Text.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (word == "-")
                    Hold(notes, steps);
                foreach (string name in word is "-" or "." ? [] : word.TrimEnd('\'').Split('+'))
                    notes.Add(new Note(steps, 1, name == "x" ? ownPitch : ReadPitch(name, bar), word.EndsWith('\'')));
                steps++;
            }
        }
        return notes;
    }

    private static void Hold(List<Note> notes, int step)
    {
        for (int i = notes.Count - 1; i >= 0 && notes[i].Step + notes[i].Steps == step; i--)
            notes[i] = notes[i] with { Steps = notes[i].Steps + 1 };
    }
}
