using Engine;

/// <summary>
/// Base of a scene component of which at most one is registered at a time: the first one created
/// registers itself, and unregisters when destroyed. A destroyed instance counts as none.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static T? instance;

    static SingletonComponent() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The registered component, or null when none is registered or it has been destroyed.</summary>
    public static T? Instance => instance.Exists() ? instance : null;

    /// <summary>Creates a registered component that survives scene changes, unless one is registered.</summary>
    public static void CreateInstance()
    {
        if (instance.Exists()) return;
        var sceneObject = new SceneObject(typeof(T).FullName!);
        instance = sceneObject.AddComponent<T>();
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void Awake()
    {
        if (!instance.Exists()) instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
