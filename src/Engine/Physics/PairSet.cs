using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>The collider pairs of one step, in the order found, with a lookup by pair; reused step after step.</summary>
internal sealed class PairSet
{
    private readonly List<ContactRecord> records = [];
    private readonly Dictionary<long, int> index = [];

    public int Count => records.Count;

    /// <summary>The records; valid until the set is next changed in size.</summary>
    public Span<ContactRecord> Records => CollectionsMarshal.AsSpan(records);

    public static long KeyOf(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public bool Contains(long key) => index.ContainsKey(key);

    /// <summary>The record of the pair, added (with <paramref name="a"/> as its first side) if it is new.</summary>
    public ref ContactRecord GetOrAdd(Collider a, Collider b)
    {
        var key = KeyOf(a, b);
        if (!index.TryGetValue(key, out var i))
        {
            i = records.Count;
            index.Add(key, i);
            records.Add(new ContactRecord { A = a, B = b, Key = key });
        }
        return ref CollectionsMarshal.AsSpan(records)[i];
    }

    /// <summary>Leaves a pair out of the set; its record stays in place, marked dropped.</summary>
    public void Drop(ref ContactRecord record)
    {
        record.Dropped = true;
        index.Remove(record.Key);
    }

    public void Clear()
    {
        records.Clear();
        index.Clear();
    }
}
