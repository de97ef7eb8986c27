namespace Grelvo.Content;

/// <summary>A value that passes evenly through a list of others in the course of a note.</summary>
internal sealed class Sweep(double[] values)
{
    /// <summary>Null when the recipe does not give it.</summary>
    public static Sweep? Read(DataNode? source, Func<DataNode, double> read) => source switch
    {
        null => null,
        { OneOrMany.Count: 0 } => throw source.Error("expected at least one value"),
        _ => new Sweep([.. source.OneOrMany.Select(read)]),
    };

    /// <param name="progress">From 0 to 1; the last value holds after that.</param>
    public double At(double progress)
    {
        double position = Math.Min(progress, 1) * (values.Length - 1);
        int index = (int)position;
        return double.Lerp(values[index], values[Math.Min(index + 1, values.Length - 1)], position - index);
    }
}
