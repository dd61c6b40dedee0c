namespace Nimbo;

/// <summary>
/// The element of a sequence whose key is smallest or largest, found in one pass. Keys are ordered
/// by <see cref="Comparer{T}.Default"/>: for floating-point keys NaN comes before every number, so
/// <see cref="FindMin"/> finds the first NaN and <see cref="FindMax"/> the largest number.
/// </summary>
public static class CollectionExtension
{
    /// <summary>The first element with the smallest key; the element type's default for an empty sequence.</summary>
    public static T? FindMin<T, TKey>(this IEnumerable<T> self, Func<T, TKey> selector) => Find(self, selector, -1);

    /// <summary>The first element with the largest key; the element type's default for an empty sequence.</summary>
    public static T? FindMax<T, TKey>(this IEnumerable<T> self, Func<T, TKey> selector) => Find(self, selector, 1);

    private static T? Find<T, TKey>(IEnumerable<T> self, Func<T, TKey> selector, int wanted)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(selector);
        var comparer = Comparer<TKey>.Default;
        using var items = self.GetEnumerator();
        if (!items.MoveNext()) return default;
        var best = items.Current;
        var bestKey = selector(best);
        while (items.MoveNext())
        {
            var key = selector(items.Current);
            // strictly better only, so ties keep the earliest element
            if (Math.Sign(comparer.Compare(key, bestKey)) == wanted) (best, bestKey) = (items.Current, key);
        }
        return best;
    }
}
