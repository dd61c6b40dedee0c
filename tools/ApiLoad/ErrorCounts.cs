/*
 * Tallies failures reported by many requests at once: Add raises the count of one kind and then a
 * separate total, so Total needs no summing of the dictionary.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace ApiLoad;

/// <summary>Errors counted by kind; thread-safe.</summary>
internal sealed class ErrorCounts
{
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private int total;

    public int Total => Volatile.Read(ref total);

    public void Add(string kind)
    {
        // The update delegate can run again when two threads collide on one kind, so it must stay
        // free of side effects.
        counts.AddOrUpdate(kind, 1, static (_, n) => n + 1);
        Interlocked.Increment(ref total);
    }

    /// <summary>"kind=count" for each kind, by name: "result-20002=5 time-out=1 transport=3".</summary>
    public override string ToString() => string.Join(" ", counts.OrderBy(pair => pair.Key, StringComparer.Ordinal)
        .Select(pair => pair.Key + "=" + pair.Value.ToString(CultureInfo.InvariantCulture)));
}
