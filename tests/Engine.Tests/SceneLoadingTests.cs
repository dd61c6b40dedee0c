/*
 * Checks the life of scenes: queued loading over frames, activation, replacement, unloading,
 * events and failures. The constructor registers builders for A, B and C, whose single object
 * carries a Recorder that writes its lifecycle calls to the static Recorder.Log. The tests start
 * an operation, advance the host frame by frame, and compare the log and the SceneManager state. A
 * load is built in one frame and activated in a later one; most tests use LoadAndWait to skip over
 * that.
 */
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class SceneLoadingTests : EngineTest
{
    public SceneLoadingTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
            SceneManager.Register(name, _ => new SceneObject($"{name} object").AddComponent<Recorder>());
    }

    [Fact]
    public void A_load_builds_on_the_next_frame_reports_progress_and_activates_on_a_later_frame()
    {
        var op = SceneManager.LoadSceneAsync("A");
        // Nothing is built inside the call itself; the work starts with the next tick.
        Assert.Equal(0f, op.Progress);

        Host.Tick();
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(Recorder.Log); // built, but asleep until activation
        // A built scene cannot be found by name until it is activated.
        Assert.Null(SceneManager.GetSceneByName("A"));

        var completed = 0;
        // Subscribed between building and activation, so the count shows that completion is raised
        // by the second tick, and once.
        op.Completed += _ => completed++;
        Host.Tick();
        Assert.Equal((1f, true, 1), (op.Progress, op.IsDone, completed));
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.CallsOf("A object"));
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.True(op.Task.IsCompletedSuccessfully);
        Assert.Contains(Logs, l => l.Message == "Scene \"A\" loaded (Single)");
    }

    [Fact]
    public void Holding_activation_keeps_the_scene_at_ninety_percent_and_queues_later_loads()
    {
        var op = SceneManager.LoadSceneAsync("A");
        // The hold also blocks the queue: ten frames later A is still at 0.9 and B, requested
        // second, has not begun.
        op.AllowSceneActivation = false;
        var next = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        Host.RunFrames(10);
        Assert.Equal((0.9f, false), (op.Progress, op.IsDone));
        Assert.Equal(0f, next.Progress);
        Assert.Empty(Recorder.Log);

        op.AllowSceneActivation = true;
        Host.Tick();
        Assert.True(op.IsDone);
        // B goes through the usual two frames, one to build and one to activate, once A is out of
        // the way.
        Host.RunFrames(2);
        Assert.True(next.IsDone);
        Assert.Equal(["A", "B"], SceneManager.LoadedScenes.Where(s => s.Name != "DontDestroyOnLoad").Select(s => s.Name));
    }

    [Fact]
    public void A_single_load_replaces_every_scene_but_keeps_the_survivors()
    {
        LoadAndWait("A");
        LoadAndWait("B", LoadSceneMode.Additive);
        var survivor = SceneObject.Find("A object")!;
        // Moves A's object to the scene for survivors, so the single load of C must spare it
        // although scene A itself is unloaded.
        SceneObject.DontDestroyOnLoad(survivor);
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);

        LoadAndWait("C");

        Assert.Equal(["A", "B"], unloaded);
        Assert.False(SceneObject.Find("B object").Exists());
        Assert.True(survivor.Exists());
        // Counting across one further tick shows that the survivor is still updated, not merely
        // undestroyed.
        var updates = survivor.GetComponent<Recorder>()!.Updates;
        Host.Tick();
        Assert.Equal(updates + 1, survivor.GetComponent<Recorder>()!.Updates);
        Assert.Equal(["Awake", "OnEnable", "Start"], Recorder.CallsOf("C object").Take(3));
        // Only the last two calls matter, because the number of updates before them depends on the
        // frames run.
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.CallsOf("B object")[^2..]);
        Assert.Equal("C", SceneManager.ActiveScene.Name);
        Assert.Equal(["C", "DontDestroyOnLoad"], SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void An_object_kept_alive_while_its_scene_is_built_still_wakes()
    {
        SceneManager.Register("Boot", _ =>
        {
            var manager = new SceneObject("manager");
            manager.AddComponent<Recorder>();
            // The object leaves the scene while that scene is still being built and its objects
            // are asleep, so waking only what remains in the scene would miss it.
            SceneObject.DontDestroyOnLoad(manager);
        });
        LoadAndWait("Boot");
        Assert.Equal(["Awake", "OnEnable", "Start"], Recorder.CallsOf("manager").Take(3));
        LoadAndWait("A");
        Assert.True(SceneObject.Find("manager").Exists());
    }

    [Fact]
    public void Unloading_an_additive_scene_destroys_its_objects_and_the_active_scene_falls_back()
    {
        LoadAndWait("A");
        LoadAndWait("B", LoadSceneMode.Additive);
        // An additive load does not change the active scene, so B has to be made active by hand
        // before its unloading can force a fallback.
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName("B")!);

        var op = SceneManager.UnloadSceneAsync("B");
        Host.Tick();

        Assert.True(op.IsDone);
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.CallsOf("B object")[^2..]);
        Assert.Null(SceneManager.GetSceneByName("B"));
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.SceneCount);
        // New objects go to the active scene, so this one shows that the fallback is in effect.
        Assert.Equal("A", new SceneObject("new").Scene.Name);
    }

    [Fact]
    public void The_first_scene_hook_runs_once_after_the_first_load_and_before_any_start()
    {
        var hookRuns = 0;
        // The hook writes into the same log as the recorders, which lets one list prove the order:
        // after Awake and OnEnable, before Start.
        SceneManager.AfterFirstSceneLoad += () =>
        {
            hookRuns++;
            Recorder.Log.Add("hook");
        };
        Host.Start("A");
        Host.RunFrames(3);
        // A second load, to show that the hook does not run again.
        LoadAndWait("B");

        Assert.Equal(1, hookRuns);
        Assert.Equal(["A object.Awake", "A object.OnEnable", "hook", "A object.Start"], Recorder.Log.Take(4));
    }

    [Fact]
    public void A_throwing_scene_event_handler_is_logged_and_the_load_still_completes()
    {
        var later = 0;
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("handler failed");
        SceneManager.AfterFirstSceneLoad += () => throw new InvalidOperationException("hook failed");
        // Subscribed after the throwing hook: it runs only if a failure in one handler does not
        // stop the others.
        SceneManager.AfterFirstSceneLoad += () => later++;

        var op = LoadAndWait("A");

        Assert.True(op.Task.IsCompletedSuccessfully);
        Assert.Equal(1, later);
        Assert.Contains(Errors, e => e.Contains("handler failed"));
        Assert.Contains(Errors, e => e.Contains("hook failed"));
        // The list is compared whole and in order: the SceneLoaded handler fails before the
        // first-scene hook does.
        Assert.Equal(["handler failed", "hook failed"], Swallowed.TakeMessages());
        Assert.Equal(1, Recorder.CallsOf("A object").Count(c => c == "Start"));
    }

    [Fact]
    public void A_failing_builder_fails_its_operation_and_leaves_nothing_behind()
    {
        SceneObject? halfBuilt = null, keptAlive = null;
        // The builder fails after creating two objects, one of them already moved out of the
        // scene. Destroying only what the scene holds would leave the second behind.
        SceneManager.Register("Broken", _ =>
        {
            halfBuilt = new SceneObject("half built");
            halfBuilt.AddComponent<Recorder>();
            keptAlive = new SceneObject("kept alive");
            keptAlive.AddComponent<Recorder>();
            SceneObject.DontDestroyOnLoad(keptAlive);
            throw new InvalidDataException("layout missing");
        });
        var op = SceneManager.LoadSceneAsync("Broken");
        Host.RunFrames(3);

        Assert.True(op.IsDone);
        // The task wraps the builder's exception in an AggregateException, hence InnerException.
        Assert.IsType<InvalidDataException>(op.Task.Exception!.InnerException);
        Assert.Contains(Errors, e => e.Contains("layout missing"));
        Assert.Equal(["layout missing"], Swallowed.TakeMessages());
        Assert.Null(SceneManager.GetSceneByName("Broken"));
        Assert.False(halfBuilt.Exists());
        Assert.False(keptAlive.Exists());
        // The objects were never woken, so destroying them must not produce OnDisable or OnDestroy
        // calls either.
        Assert.Empty(Recorder.Log);
        Assert.Equal(0, Runtime.UpdateCount);
        LoadAndWait("A"); // the queue goes on
    }

    [Fact]
    public void Unknown_scene_names_give_a_clear_error_naming_the_scene()
    {
        // Thrown by the call itself, before an operation exists that could carry the error.
        var load = Assert.Throws<SceneNotFoundException>(() => SceneManager.LoadSceneAsync("Mainn"));
        Assert.Equal("Mainn", load.SceneName);
        Assert.Contains("\"Mainn\"", load.Message);
        var unload = Assert.Throws<SceneNotFoundException>(() => SceneManager.UnloadSceneAsync("Nowhere"));
        Assert.Contains("\"Nowhere\"", unload.Message);
    }

    [Fact]
    public async Task Awaiting_a_load_resumes_on_the_main_thread_once_the_scene_is_active()
    {
        var op = SceneManager.LoadSceneAsync("A");
        string? seen = null;
        var mainThread = Environment.CurrentManagedThreadId;
        Task awaiting = Task.CompletedTask;
        // An await resumes on the context that was current when it began. Posting to the loop
        // makes that the loop's context; calling Wait directly here would capture the test's own.
        Host.Loop.Context.Post(_ => awaiting = Wait(), null); // started by game code inside a frame
        Host.RunFrames(3);
        Assert.True(awaiting.IsCompletedSuccessfully);
        // Also guards the check above, which the initial completed task would pass even if the
        // posted call had not run; seen would then be null.
        Assert.Equal("A on main thread", seen);
        await awaiting;

        async Task Wait()
        {
            await op;
            seen = $"{SceneManager.ActiveScene.Name}{(Environment.CurrentManagedThreadId == mainThread ? " on main thread" : "")}";
        }
    }

    /// <summary>
    /// Runs frames until the operation is done and fails with the scene's name if the limit is
    /// reached first. It waits for IsDone only, so a failed load also returns, and callers that
    /// care check the task.
    /// </summary>
    private SceneOperation LoadAndWait(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = SceneManager.LoadSceneAsync(name, mode);
        Assert.True(Host.RunUntil(() => op.IsDone, 10), $"scene {name} did not load");
        return op;
    }
}
