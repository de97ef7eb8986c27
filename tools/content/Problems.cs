using System.Collections.Concurrent;

namespace Grelvo.Content;

/// <summary>Collects the mistakes found in the sources, so that one run reports them all.</summary>
internal sealed class Problems
{
    private readonly ConcurrentBag<string> mMessages = [];

    public bool Any => !mMessages.IsEmpty;

    public IEnumerable<string> Messages => mMessages.Distinct().Order(StringComparer.Ordinal);

    public void Add(ContentException problem) => mMessages.Add(problem.Message);

    public void Guard(Action work)
    {
        try
        {
            work();
        }
        catch (ContentException problem)
        {
            Add(problem);
        }
    }

    /// <summary>Converts the items on all cores, keeping their order and leaving out those with a mistake.</summary>
    public List<TResult> Map<T, TResult>(IEnumerable<T> items, Func<T, TResult> convert) where TResult : class
    {
        T[] sources = [.. items];
        var results = new TResult?[sources.Length];
        // Items differ widely in cost, so each core takes one at a time.
        Parallel.ForEach(Partitioner.Create(sources, loadBalance: true),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            (source, _, index) => Guard(() => results[index] = convert(source)));
        return [.. results.OfType<TResult>()];
    }
}
