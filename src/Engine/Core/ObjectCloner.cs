using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a live object built from a template: the template builds a fresh hierarchy (so the
/// engine's own components start with their own state), then the live object's names, tags,
/// layers, active flags, local placements, enabled flags and the fields of the game's and
/// framework's components are copied over before anything wakes. A field that points into the
/// copied hierarchy is pointed at the copy's counterpart; other references, collections
/// included, are shared as they are.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> copiedFields = new();

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"\"{original.Name}\" has been destroyed and cannot be cloned.");
        var template = original.SourceTemplate
            ?? throw new InvalidOperationException($"\"{original.Name}\" was not built from a template; only the root of a template's object can be cloned.");
        using var scope = Runtime.DeferAwake();
        var copy = template.Instantiate(parent);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Pair(original, copy, map);
        foreach (var (from, to) in map)
        {
            if (from is Component source && source is not Transform) CopyFields(source, (Component)to, map);
        }
        // a prototype is kept asleep by being inactive; its copies start active like any new instance
        var keepActive = original == template.BuiltPrototype;
        CopyObjects(original, copy, isRoot: true, keepActive);
        return copy;
    }

    /// <summary>Pairs objects and components by position, as far as the live object still has the template's shape.</summary>
    private static void Pair(SceneObject from, SceneObject to, Dictionary<object, object> map)
    {
        map[from] = to;
        var count = Math.Min(from.components.Count, to.components.Count);
        for (var i = 0; i < count; i++)
        {
            if (from.components[i].GetType() != to.components[i].GetType()) break;
            map[from.components[i]] = to.components[i];
        }
        var children = Math.Min(from.Transform.ChildCount, to.Transform.ChildCount);
        for (var i = 0; i < children; i++) Pair(from.Transform.GetChild(i).SceneObject, to.Transform.GetChild(i).SceneObject, map);
    }

    private static void CopyObjects(SceneObject from, SceneObject to, bool isRoot, bool keepActive)
    {
        to.Name = from.Name;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        if (!(isRoot && keepActive)) to.SetActive(from.ActiveSelf);
        var count = Math.Min(from.components.Count, to.components.Count);
        for (var i = 0; i < count && from.components[i].GetType() == to.components[i].GetType(); i++)
            to.components[i].Enabled = from.components[i].Enabled;
        var children = Math.Min(from.Transform.ChildCount, to.Transform.ChildCount);
        for (var i = 0; i < children; i++) CopyObjects(from.Transform.GetChild(i).SceneObject, to.Transform.GetChild(i).SceneObject, false, keepActive);
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in copiedFields.GetOrAdd(from.GetType(), FieldsOutsideTheEngine))
        {
            var value = field.GetValue(from);
            if (value != null && map.TryGetValue(value, out var counterpart)) value = counterpart;
            field.SetValue(to, value);
        }
    }

    /// <summary>Instance fields declared by the game's and framework's component classes; the engine's classes keep their fresh state.</summary>
    private static FieldInfo[] FieldsOutsideTheEngine(Type type)
    {
        var engine = typeof(Component).Assembly;
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Assembly == engine) continue;
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly) fields.Add(field);
        }
        return [.. fields];
    }
}
