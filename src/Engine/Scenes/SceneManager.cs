namespace Engine.Scenes;

/// <summary>
/// Scenes built in code by named builders, loaded single or additive over several frames.
/// </summary>
public static class SceneManager
{
    private const string SurvivorSceneName = "DontDestroyOnLoad";
    private static readonly Dictionary<string, Action<Scene>> builders = [];
    private static readonly List<Scene> loaded = [];
    private static readonly Queue<SceneOperation> operations = new();
    private static Scene? activeScene;
    private static Scene? survivorScene;
    private static bool firstSceneLoaded;

    /// <summary>Raised after a scene has activated: its components are awake, none has started.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Runs once, right after the first scene has loaded and before any of its components start.</summary>
    public static event Action? AfterFirstSceneLoad;

    public static Scene ActiveScene => activeScene ??= CreateDefaultScene();

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public static Scene SurvivorScene => survivorScene ??= new Scene(SurvivorSceneName) { IsLoaded = true };

    /// <summary>The loaded scenes in load order, then the survivors.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in loaded) yield return s;
            if (survivorScene != null) yield return survivorScene;
        }
    }

    public static int SceneCount => loaded.Count;

    public static bool IsBusy => operations.Count > 0;

    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Whether a scene of that name can be loaded now: a registered builder, or a scene of a loaded bundle.</summary>
    public static bool IsRegistered(string name) => BuilderOf(name) != null;

    /// <summary>Looks up scenes that loaded bundles make loadable; installed by the bundle layer.</summary>
    internal static Func<string, Action<Scene>?>? BundleScenes { get; set; }

    private static Action<Scene>? BuilderOf(string name) =>
        builders.TryGetValue(name, out var builder) ? builder : BundleScenes?.Invoke(name);

    /// <summary>Names of the registered scene builders, in no particular order.</summary>
    public static IReadOnlyCollection<string> RegisteredNames => builders.Keys;

    public static Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    public static void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new InvalidOperationException($"Scene \"{scene.Name}\" is not loaded.");
        activeScene = scene;
    }

    /// <summary>Starts loading a registered scene; throws <see cref="SceneNotFoundException"/> for an unknown name.</summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = BuilderOf(name) ?? throw new SceneNotFoundException(name);
        var op = new SceneOperation(name, mode, isUnload: false) { Builder = builder };
        operations.Enqueue(op);
        return op;
    }

    /// <summary>
    /// As <see cref="LoadSceneAsync"/>, but an unknown scene gives an operation that is already done
    /// with its <see cref="SceneOperation.Error"/> set, instead of an exception.
    /// </summary>
    public static SceneOperation TryLoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (BuilderOf(name) != null) return LoadSceneAsync(name, mode);
        var op = new SceneOperation(name, mode, isUnload: false);
        op.Refuse(new SceneNotFoundException(name));
        return op;
    }

    public static SceneOperation UnloadSceneAsync(string name)
    {
        if (GetSceneByName(name) == null && !operations.Any(o => o.SceneName == name && !o.IsUnload))
            throw new SceneNotFoundException(name);
        var op = new SceneOperation(name, LoadSceneMode.Additive, isUnload: true);
        operations.Enqueue(op);
        return op;
    }

    /// <summary>Frame step: advances the first pending operation by one stage.</summary>
    internal static void Step()
    {
        if (operations.Count == 0) return;
        var op = operations.Peek();
        try
        {
            if (op.IsUnload) Unload(op);
            else if (!op.Built) Build(op);
            else if (op.AllowSceneActivation && op.BuiltFrame < Time.FrameCount) ActivateScene(op);
            else return;
        }
        catch (Exception e)
        {
            operations.Dequeue();
            op.Fail(e);
            return;
        }
        if (op.IsDone) operations.Dequeue();
    }

    private static void Build(SceneOperation op)
    {
        var scene = new Scene(op.SceneName) { AwaitingActivation = true };
        op.Scene = scene;
        try { Runtime.BuildInto(scene, op.Builder!); }
        catch
        {
            Runtime.Abandon(scene);
            throw;
        }
        op.Built = true;
        op.BuiltFrame = Time.FrameCount;
        op.Progress = 0.9f;
    }

    private static void ActivateScene(SceneOperation op)
    {
        var scene = op.Scene!;
        if (op.Mode == LoadSceneMode.Single)
            foreach (var old in loaded.ToArray()) UnloadNow(old);
        scene.AwaitingActivation = false;
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || activeScene == null || !activeScene.IsLoaded) activeScene = scene;
        Runtime.Activate(scene);
        Debug.Log($"Scene \"{scene.Name}\" loaded ({op.Mode})");
        RaiseEach(SceneLoaded, h => h(scene, op.Mode));
        if (!firstSceneLoaded)
        {
            firstSceneLoaded = true;
            RaiseEach(AfterFirstSceneLoad, static h => h());
        }
        op.Finish();
    }

    private static void Unload(SceneOperation op)
    {
        var scene = GetSceneByName(op.SceneName) ?? throw new SceneNotFoundException(op.SceneName);
        op.Scene = scene;
        UnloadNow(scene);
        op.Finish();
    }

    private static void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) Runtime.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (activeScene == scene) activeScene = loaded.Count > 0 ? loaded[0] : null;
        Debug.Log($"Scene \"{scene.Name}\" unloaded");
        RaiseEach(SceneUnloaded, h => h(scene));
    }

    /// <summary>Calls each handler on its own, so one that throws is logged and the others still run.</summary>
    private static void RaiseEach<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { call((T)h); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    internal static void Reset()
    {
        builders.Clear();
        loaded.Clear();
        operations.Clear();
        activeScene = null;
        survivorScene = null;
        firstSceneLoaded = false;
        SceneLoaded = null;
        SceneUnloaded = null;
        AfterFirstSceneLoad = null;
    }
}
