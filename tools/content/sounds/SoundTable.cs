/*
 * Builds a Markdown report on how loud the rendered sounds come out. Render sends each recipe
 * through Measure, which renders it with SoundRecipe, measures the finished samples with Loudness
 * and keeps the figures in a Row. The rows become one table, and below it each piece of music gets
 * a paragraph that sets the Feedback and Ui sounds against its louder notes.
 */
using System.Globalization;
using System.Text;

namespace Grelvo.Content;

/// <summary>Every sound's peak and loudness against its role's target, for whoever adds or changes one.</summary>
internal static class SoundTable
{
    /// <summary>The share of a tune's 50 ms windows that are louder than its ordinary loud notes.</summary>
    public const double LoudNotes = 0.1;

    public static string Render(IEnumerable<Document> recipes)
    {
        // Recipes are measured in parallel; sorting by role, in the order of the enum, and then by
        // name fixes the order of the lines, whichever recipe is done first.
        Row[] rows = [.. recipes.AsParallel().AsOrdered().Select(Measure).OrderBy(row => row.Role).ThenBy(row => row.Name)];
        var table = new StringBuilder();
        table.AppendLine("| sound | role | true peak | loudness | target | loudest 400 ms |");
        table.AppendLine("|---|---|---:|---:|---:|---:|");
        foreach (Row row in rows)
        {
            table.AppendLine(CultureInfo.InvariantCulture,
                $"| {row.Name} | {NameOf(row.Role)} | {row.Peak:0.0} | {row.Level:0.0} | {row.Target:0} | {row.Momentary:0.0} |");
        }

        table.AppendLine();
        foreach (Row music in rows.Where(row => row.Role == SoundRole.Music))
        {
            table.AppendLine(CultureInfo.InvariantCulture,
                $"{music.Name}: its loud notes reach {music.LoudNotes:0.0} LUFS in 50 ms; above them stand").AppendLine();
            // With loud notes at -25 LUFS and Feedback sounds from -14 to -12, the line reads
            // "11.0 to 13.0 LU". Min and Max throw on an empty sequence, so music needs a sound of
            // both roles beside it.
            foreach (SoundRole role in (SoundRole[])[SoundRole.Feedback, SoundRole.Ui])
            {
                (double quietest, double loudest) = (rows.Where(row => row.Role == role).Min(row => row.Short),
                    rows.Where(row => row.Role == role).Max(row => row.Short));
                table.AppendLine(CultureInfo.InvariantCulture,
                    $"- {NameOf(role)}: {quietest - music.LoudNotes:0.0} to {loudest - music.LoudNotes:0.0} LU");
            }
            table.AppendLine();
        }
        return table.ToString();
    }

    /// <summary>As a recipe names it.</summary>
    private static string NameOf(SoundRole role) => role.ToString().ToLowerInvariant();

    private static Row Measure(Document recipe)
    {
        var sound = new SoundRecipe(recipe.Root);
        // Undoes the scaling at the end of SoundRecipe.Render, so 32767 is full scale again and
        // the measurement includes the rounding and clamping to 16 bits.
        float[] samples = Array.ConvertAll(sound.Render(), sample => sample / (float)short.MaxValue);
        var loudness = new Loudness(samples, SoundRecipe.SampleRate, sound.IsLoop);
        SoundLevel level = SoundLevel.Of(sound.Role);
        return new Row(recipe.Name, sound.Role, loudness.TruePeak, level.Measure(loudness), level.Target,
            loudness.Loudest(0.4), loudness.Loudest(SoundLevel.ShortWindow),
            loudness.Exceeded(SoundLevel.ShortWindow, LoudNotes));
    }

    private sealed record Row(
        string Name, SoundRole Role, double Peak, double Level, double Target, double Momentary, double Short,
        double LoudNotes);
}
