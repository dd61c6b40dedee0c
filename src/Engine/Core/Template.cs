using System.Numerics;

namespace Engine;

/// <summary>
/// A named builder of an object hierarchy. Each instance is built fresh, so every instance is an
/// independent copy; the components of the hierarchy wake only once it is complete, as if cloned.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// A built copy kept asleep outside every scene, for reading the template's components
    /// (as when a template is loaded as an asset and asked for one of them). Built on first use.
    /// </summary>
    public SceneObject Prototype => prototype ??= BuildPrototype();

    private SceneObject? prototype;

    /// <summary>The prototype if it has been built, without building it.</summary>
    internal SceneObject? BuiltPrototype => prototype;

    public T? GetComponent<T>() where T : class => Prototype.GetComponent<T>();

    private SceneObject BuildPrototype()
    {
        SceneObject? root = null;
        Runtime.BuildInto(PrototypeScene, _ =>
        {
            root = new SceneObject(Name) { SourceTemplate = this };
            build(root);
        });
        root!.SetActive(false);
        return root;
    }

    private static Scenes.Scene PrototypeScene => prototypeScene ??= new Scenes.Scene("Templates") { AwaitingActivation = true };

    private static Scenes.Scene? prototypeScene;

    internal static void ResetPrototypes() => prototypeScene = null;

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        using var scope = Runtime.DeferAwake();
        var root = new SceneObject(Name) { SourceTemplate = this };
        if (parent != null) root.Transform.SetParent(parent, false);
        build(root);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        return root;
    }

    public override string ToString() => Name;
}
