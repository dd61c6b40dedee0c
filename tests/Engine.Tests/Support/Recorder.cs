/*
 * Acts as a probe: attached to a scene object, it turns the engine's lifecycle calls into text
 * lines, so a test can compare their order across objects with a plain list. The recorders share
 * one static log, which EngineTest clears before it starts a test's host. Start and Update also
 * run a hook that a test may set.
 */
namespace Engine.Tests.Support;

/// <summary>Writes every lifecycle call as "object.Callback" into <see cref="Log"/>, and runs optional hooks.</summary>
public class Recorder : Component
{
    public static readonly List<string> Log = [];

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public int LateUpdates { get; private set; }

    /// <summary>The calls logged for the object <paramref name="name"/>, without its name.</summary>
    public static List<string> CallsOf(string name) =>
        Log.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        Write("Update");
        // Runs after the count and the log entry, so a hook finds this call already recorded.
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Write("FixedUpdate");
    }

    protected override void LateUpdate()
    {
        LateUpdates++;
        Write("LateUpdate");
    }

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    private void Write(string call) => Log.Add($"{Name}.{call}");
}
