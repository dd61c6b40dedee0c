using Engine.Scenes;

namespace Engine.Bundles;

/// <summary>
/// Scenes that live in bundles. The game registers the builder of each such scene; a scene becomes
/// loadable by name through <see cref="SceneManager"/> only while a bundle listing it is attached and
/// not unloaded, as the loaders attach every bundle they open. Main thread only.
/// </summary>
public static class BundleScenes
{
    private static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private static readonly List<Bundle> attached = [];

    /// <summary>Registers the builder of a scene that bundles carry.</summary>
    public static void Register(string sceneName, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(builder);
        builders[sceneName] = builder;
    }

    /// <summary>Makes the scenes the bundle lists loadable until it is unloaded or detached.</summary>
    public static void Attach(Bundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (bundle.IsUnloaded || attached.Contains(bundle)) return;
        attached.Add(bundle);
        foreach (var scene in bundle.SceneNames)
            if (!builders.ContainsKey(scene)) Debug.LogWarning($"Bundle \"{bundle.Name}\" carries the scene \"{scene}\", but no builder is registered for it.");
    }

    /// <summary>Withdraws the bundle's scenes (those no other attached bundle lists).</summary>
    public static void Detach(Bundle bundle) => attached.Remove(bundle);

    /// <summary>Whether a scene of that name can be loaded from an attached bundle now.</summary>
    public static bool IsLoadable(string sceneName) => Lookup(sceneName) != null;

    private static Action<Scene>? Lookup(string sceneName)
    {
        attached.RemoveAll(static b => b.IsUnloaded);
        if (!builders.TryGetValue(sceneName, out var builder)) return null;
        foreach (var bundle in attached)
            foreach (var listed in bundle.SceneNames)
                if (listed == sceneName) return builder;
        return null;
    }

    internal static void Reset()
    {
        builders.Clear();
        attached.Clear();
        SceneManager.BundleScenes = Lookup;
    }
}
