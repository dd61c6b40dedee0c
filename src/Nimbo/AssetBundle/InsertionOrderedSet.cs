/*
 * Keeps names unique through a hash set and ordered through a list; both must hold the same names,
 * so each change touches both.
 */
using System.Collections;

namespace Nimbo.AssetBundle;

/// <summary>A set of names (ordinal) that enumerates in the order they were added.</summary>
internal sealed class InsertionOrderedSet : ICollection<string>
{
    private readonly HashSet<string> members = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    public int Count => order.Count;

    public bool IsReadOnly => false;

    public void Add(string item)
    {
        // A duplicate is ignored and keeps its first position.
        if (members.Add(item)) order.Add(item);
    }

    public bool Contains(string item) => members.Contains(item);

    /// <summary>
    /// An absent name stops at the hash lookup; a present one costs a linear search of the list.
    /// </summary>
    public bool Remove(string item) => members.Remove(item) && order.Remove(item);

    public void Clear()
    {
        members.Clear();
        order.Clear();
    }

    public void CopyTo(string[] array, int arrayIndex) => order.CopyTo(array, arrayIndex);

    public IEnumerator<string> GetEnumerator() => order.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
