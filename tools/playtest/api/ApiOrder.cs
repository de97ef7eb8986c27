namespace Grelvo.Playtest;

/// <summary>What an <see cref="ApiWorker"/> is to do.</summary>
/// <param name="Seed">Chooses the later arguments, and the calls that are made when not all are.</param>
/// <param name="MostCalls">Of each function.</param>
/// <param name="Only">A text that the names of the functions must hold.</param>
internal sealed record ApiOrder(int Seed, int MostCalls, string Only)
{
    public string Stage { get; init; } = "";

    /// <summary>How many functions earlier workers have been through.</summary>
    public int Skip { get; init; }
}
