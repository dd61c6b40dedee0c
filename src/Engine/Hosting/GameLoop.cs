using Engine.Scenes;

namespace Engine;

/// <summary>
/// One <see cref="Tick"/> is one frame, in a fixed order: input, scene loads, physics steps,
/// starts and updates, async continuations, late updates, render, end of frame. The same loop
/// runs headless and in the window.
/// </summary>
public sealed class GameLoop
{
    private readonly List<Action>[] systems = [[], [], []];
    private readonly List<Action> frameEnded = [];
    private double fixedAccumulator;

    internal GameLoop(MainThreadContext context) => Context = context;

    public static GameLoop? Current { get; internal set; }

    public MainThreadContext Context { get; }

    public IRenderBackend? Renderer { get; set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Raised at the very end of each frame, after destroys. A handler that throws is logged; the others still run.</summary>
    public event Action? FrameEnded
    {
        add { if (value != null) frameEnded.Add(value); }
        remove { if (value != null) frameEnded.Remove(value); }
    }

    /// <summary>Adds an engine system to a phase of every frame; systems of a phase run in the order added.</summary>
    public void AddSystem(LoopPhase phase, Action system) => systems[(int)phase].Add(system);

    public void RemoveSystem(LoopPhase phase, Action system) => systems[(int)phase].Remove(system);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time.</summary>
    public void Tick(float deltaSeconds)
    {
        // frames run on the main-thread context; between frames the thread keeps whatever context
        // its owner (a test framework, say) gave it
        var outside = SynchronizationContext.Current;
        if (outside != Context) SynchronizationContext.SetSynchronizationContext(Context);
        try { RunFrame(deltaSeconds); }
        finally
        {
            if (outside != Context) SynchronizationContext.SetSynchronizationContext(outside);
        }
    }

    private void RunFrame(float deltaSeconds)
    {
        Time.BeginFrame(deltaSeconds);
        Input.BeginFrame();
        SceneManager.Step();
        RunFixedSteps();
        Runtime.RunStarts();
        Runtime.RunUpdates();
        FrameProviders.Update.Tick();
        FrameProviders.Time.Advance();
        Awaitable.Poll();
        RunSystems(LoopPhase.Update);
        Context.RunPending();
        Runtime.RunLateUpdates();
        RunSystems(LoopPhase.LateUpdate);
        try { Renderer?.Render(); }
        catch (Exception e) { Debug.LogException(e); }
        Awaitable.RunEndOfFrame();
        Runtime.FlushDestroys();
        RunEach(frameEnded);
        Time.EndFrame();
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        // a small epsilon keeps 0.02 s frames from losing a step to rounding
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-6)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            Time.InFixedTimeStep = true;
            try
            {
                Runtime.RunFixedUpdates();
                RunSystems(LoopPhase.FixedStep);
                FrameProviders.FixedUpdate.Tick();
            }
            finally { Time.InFixedTimeStep = false; }
            steps++;
        }
        LastFixedSteps = steps;
    }

    private void RunSystems(LoopPhase phase) => RunEach(systems[(int)phase]);

    private static void RunEach(List<Action> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
