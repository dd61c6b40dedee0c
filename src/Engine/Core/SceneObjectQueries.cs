namespace Engine;

/// <summary>
/// Queries over an object's hierarchy: its children or all its descendants (depth first, in
/// child order), the components they carry, and destroying a set of objects. Inactive objects
/// (and, for descendants, everything below them) are skipped unless asked for.
/// </summary>
public static class SceneObjectQueries
{
    /// <summary>The direct children of <paramref name="parent"/>, in child order.</summary>
    public static IEnumerable<SceneObject> Children(this SceneObject parent, bool includeInactive = false)
    {
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (Visible(child, includeInactive)) yield return child;
        }
    }

    /// <summary>Every object below <paramref name="parent"/>, depth first, each before its own children.</summary>
    public static IEnumerable<SceneObject> Descendants(this SceneObject parent, bool includeInactive = false)
    {
        var stack = new Stack<(Transform Parent, int Next)>();
        stack.Push((parent.Transform, 0));
        while (stack.Count > 0)
        {
            var (at, next) = stack.Pop();
            if (next >= at.ChildCount) continue;
            stack.Push((at, next + 1));
            var child = at.GetChild(next).SceneObject;
            if (!Visible(child, includeInactive)) continue;
            yield return child;
            stack.Push((child.Transform, 0));
        }
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on each child (or, with
    /// <paramref name="allDescendants"/>, each descendant) that carries one, in hierarchy order.
    /// </summary>
    public static IEnumerable<T> ChildComponents<T>(this SceneObject parent, bool allDescendants = false, bool includeInactive = false)
        where T : class
    {
        var objects = allDescendants ? parent.Descendants(includeInactive) : parent.Children(includeInactive);
        foreach (var o in objects)
            if (o.GetComponent<T>() is { } component) yield return component;
    }

    /// <summary>Queues every object of <paramref name="objects"/> for destruction at the end of the frame.</summary>
    public static void DestroyAll(this IEnumerable<SceneObject> objects)
    {
        // destruction is deferred, so walking a live child list while queueing is safe
        foreach (var o in objects) SceneObject.Destroy(o);
    }

    private static bool Visible(SceneObject o, bool includeInactive) =>
        !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy);
}
