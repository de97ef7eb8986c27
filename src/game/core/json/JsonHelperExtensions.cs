/*
 * Runs an action on each item of a sequence in turn.
 */
namespace Grelvo.Core;

/// <summary>Companions of <see cref="JsonHelper"/>.</summary>
public static class JsonHelperExtensions
{
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        // An action that throws leaves the later items unvisited.
        foreach (T item in sequence)
            action(item);
    }
}
