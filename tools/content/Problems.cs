using System.Collections.Concurrent;

namespace Grelvo.Content;

/// <summary>Collects the mistakes found in the sources, so that one run reports them all.</summary>
internal sealed class Problems
{
    private readonly ConcurrentBag<string> mMessages = [];

    public bool Any => !mMessages.IsEmpty;

    public IEnumerable<string> Messages => mMessages.Distinct().Order(StringComparer.Ordinal);

    public void Add(ContentException problem) => mMessages.Add(problem.Message);

    /// <param name="subject">What was being made, for a mistake that may lie in a file shared with others.</param>
    public void Guard(Action work, string? subject = null)
    {
        try
        {
            work();
        }
        catch (ContentException problem)
        {
            bool isPlain = subject is null || problem.Message.Contains(subject + ".json");
            mMessages.Add(isPlain ? problem.Message : $"{problem.Message} (in {subject})");
        }
    }

    /// <summary>Converts the items on all cores, keeping their order and leaving out those with a mistake.</summary>
    public List<TResult> Map<T, TResult>(
        IEnumerable<T> items, Func<T, TResult> convert, Func<T, string>? subject = null) where TResult : class
    {
        T[] sources = [.. items];
        var results = new TResult?[sources.Length];
        // Items differ widely in cost, so each core takes one at a time.
        Parallel.ForEach(Partitioner.Create(sources, loadBalance: true),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            (source, _, index) => Guard(() => results[index] = convert(source), subject?.Invoke(source)));
        return [.. results.OfType<TResult>()];
    }
}
