using Engine.Scenes;

namespace Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Engine.Transform"/>
/// and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an active object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
        Scene = Runtime.SceneForNewObjects;
        Scene.AddRoot(this);
        Runtime.Attach(Transform);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index 0..31; see <see cref="Layers"/> for names. Any other number is refused.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
    }

    public Transform Transform { get; }

    /// <summary>The template whose builder made this object, on the root of a template's instance or prototype; null otherwise.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>The scene this object lives in.</summary>
    public Scene Scene { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var before = ActiveInHierarchy;
        activeSelf = value;
        if (before != ActiveInHierarchy) Runtime.RefreshActiveState(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.SceneObject = this;
        components.Add(component);
        Runtime.Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return [.. result];
    }

    public void GetComponents<T>(List<T> result) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return [.. result];
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class =>
        CollectInChildren(result, includeInactive);

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(result);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>The first component of type T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public static void Destroy(SceneObject? target) => Runtime.QueueDestroy(target);

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(SceneObject? target, float delaySeconds) => Runtime.QueueDestroy(target, delaySeconds);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? target) => Runtime.QueueDestroy(target);

    /// <summary>Destroys at once, outside the frame's normal order. Prefer <see cref="Destroy(SceneObject?)"/>.</summary>
    public static void DestroyImmediate(SceneObject? target) => Runtime.DestroyNow(target);

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        root.MoveToScene(SceneManager.SurvivorScene);
    }

    /// <summary>Creates an instance of a template at the root of the current scene or under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var instance = template.Instantiate(parent, position, rotation);
        return instance;
    }

    /// <summary>
    /// Clones a live object built from a template (see <see cref="SourceTemplate"/>), with its current
    /// placement, flags and component fields, at the root of the current scene or under <paramref name="parent"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent);

    /// <summary>Clones the object of <paramref name="original"/> and returns the clone's counterpart of that component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original.SceneObject;
        var clone = ObjectCloner.Clone(source.Transform.Root.SceneObject, parent);
        return (T)CounterpartIn(clone, source.Transform.Root.SceneObject, original);
    }

    private static Component CounterpartIn(SceneObject cloneRoot, SceneObject originalRoot, Component original)
    {
        var path = new Stack<int>();
        for (var t = original.SceneObject.Transform; t != originalRoot.Transform; t = t.Parent!) path.Push(t.GetSiblingIndex());
        var target = cloneRoot;
        while (path.Count > 0) target = target.Transform.GetChild(path.Pop()).SceneObject;
        var index = original.SceneObject.components.IndexOf(original);
        return index < target.components.Count && target.components[index].GetType() == original.GetType()
            ? target.components[index]
            : throw new InvalidOperationException($"The clone of \"{originalRoot.Name}\" has no counterpart of its {original.GetType().Name}.");
    }

    /// <summary>Finds an active root-level or nested object by name in the loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var found = FindIn(o.Transform.GetChild(i).SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent == null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    public override string ToString() => Name;
}
