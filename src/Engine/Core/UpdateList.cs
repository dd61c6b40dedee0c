namespace Engine;

/// <summary>
/// Components that receive one kind of update. Removal leaves a hole that is compacted after
/// iteration, so components may enable, disable or destroy others while the list is walked.
/// </summary>
internal sealed class UpdateList(UpdateKind kind)
{
    private readonly List<Component?> items = [];
    private bool hasHoles;

    /// <summary>Slots including the holes left by removals since the last compaction.</summary>
    public int Count => items.Count;

    /// <summary>Components currently in the list.</summary>
    public int LiveCount { get; private set; }

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        ref var slot = ref component.slots[(int)kind];
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(component);
        LiveCount++;
    }

    public void Remove(Component component)
    {
        ref var slot = ref component.slots[(int)kind];
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        hasHoles = true;
        LiveCount--;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c == null) continue;
            c.slots[(int)kind] = write;
            items[write++] = c;
        }
        items.RemoveRange(write, items.Count - write);
        hasHoles = false;
    }

    public void Clear()
    {
        foreach (var c in items)
            if (c != null) c.slots[(int)kind] = -1;
        items.Clear();
        hasHoles = false;
        LiveCount = 0;
    }
}
