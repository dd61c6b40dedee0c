/*
 * Checks the game host as a whole: what a restart wipes, how lines reach the player log, how the
 * loop carries on past throwing systems and listeners, and how the host treats the thread's
 * synchronization context. The host, the log lists and the swallowed exceptions are inherited from
 * the test base and shared by the steps of a test. A test sets up callbacks, drives frames by
 * hand, then reads counters, logs or files. Files written by a host are read only after that host
 * is disposed.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Support;
using R3;

namespace Engine.Tests;

public sealed class HostTests : EngineTest
{
    /// <summary>
    /// Leaves something behind in the static services it touches, replaces the host through
    /// Restart, then looks for leftovers. The second run is 120 frames of 1/60 s, or 2 s, so the
    /// one-second timer of the first run would have had time to fire had it survived.
    /// </summary>
    [Fact]
    public void A_new_host_starts_from_a_clean_engine()
    {
        SceneManager.Register("Level", _ => new SceneObject("level object").AddComponent<Recorder>());
        SceneManager.AfterFirstSceneLoad += () => Recorder.Log.Add("old hook");
        Host.Start("Level");
        Host.RunFrames(5);
        var waiting = Awaitable.DelayAsync(100f);
        var watched = 0;
        var model = new Vector2(1, 1);
        Observable.EveryValueChanged(this, t => model).Subscribe(_ => watched++);
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => Recorder.Log.Add("old timer"));
        MessageBroker.Default.Receive<string>().Subscribe(_ => Recorder.Log.Add("old receiver"));
        Input.Enqueue(InputEvent.Down(Vector2.One));
        Input.Play(new ScriptedInput().At(100, InputEvent.KeyPress(KeyCode.A)));
        Host.Tick();
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = 0.01f;
        Layers.SetName(8, "Ground");
        Resources.RegisterTemplate(new Template("old", _ => { }));
        Screen.SetResolution(540, 960, false);
        Application.TargetFrameRate = 30;
        Application.Quit();
        SceneObject.DontDestroyOnLoad(new SceneObject("survivor"));
        var oldFrameProvider = FrameProviders.Update;

        Restart();
        // Cleared after the restart, so lines recorded by the first run and its teardown do not
        // count. Whatever appears later must come from a hook, timer or receiver that outlived the
        // old host.
        Recorder.Log.Clear();
        SceneManager.Register("Other", _ => { });
        Host.Start("Other");
        Host.RunFrames(120);
        // A surviving string receiver would add to the log here, so the publish has to come before
        // the check for an empty log.
        MessageBroker.Default.Publish("hello");

        Assert.Empty(Recorder.Log);
        Assert.Equal(120, Time.FrameCount);
        Assert.Equal((1f, Time.DefaultFixedDeltaTime), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.Equal(2.0, Time.TimeAsDouble, 4);
        Assert.False(SceneManager.IsRegistered("Level"));
        Assert.Equal(["Other"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Null(SceneObject.Find("survivor"));
        Assert.Equal(0, Runtime.UpdateCount);
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.AnyKeyDown);
        Assert.Equal("", Layers.LayerToName(8));
        Assert.False(Resources.Exists("old"));
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.False(Application.IsQuitRequested);
        Assert.NotSame(oldFrameProvider, FrameProviders.Update);
        Assert.Equal((0, 0), (FrameProviders.Update.Count, FrameProviders.Time.TimerCount));
        // The 100-second wait began under the old host and stays pending: the restart does not
        // complete it.
        Assert.False(waiting.IsCompleted);
        Assert.Same(Host.Loop, GameLoop.Current);
    }

    /// <summary>
    /// Two frames have run, numbered 0 and 1, so lines logged between frames carry 2. The tick that
    /// follows is frame 2 itself, and its exception gets the same number.
    /// </summary>
    [Fact]
    public void The_engine_console_writes_each_line_with_its_level_and_frame_to_player_log()
    {
        Host.RunFrames(2);
        Debug.Log("hello");
        Debug.LogWarning("careful");
        new SceneObject("thrower").AddComponent<Recorder>().OnUpdate = _ => throw new InvalidOperationException("boom");
        Host.Tick();

        Assert.Equal(["boom"], Swallowed.TakeMessages());
        Host.Dispose();
        var lines = File.ReadAllLines(Path.Combine(DataDirectory, "player.log"));
        Assert.Contains("[2] Info: hello", lines);
        Assert.Contains("[2] Warning: careful", lines);
        // Matched by its start, because the text of an exception can go on after the message, for
        // instance with a stack trace.
        Assert.Contains(lines, l => l.StartsWith("[2] Exception: System.InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_engine_system_or_frame_end_handler_is_logged_and_the_loop_goes_on()
    {
        var systemRuns = new List<LoopPhase>();
        foreach (var phase in Enum.GetValues<LoopPhase>())
        {
            // The throwing system is added before the counting one in the same phase, so the count
            // grows only if the loop goes on past the failure.
            Host.Loop.AddSystem(phase, () => throw new InvalidOperationException($"{phase} system failed"));
            Host.Loop.AddSystem(phase, () => systemRuns.Add(phase));
        }
        var ended = 0;
        Host.Loop.FrameEnded += () => throw new InvalidOperationException("frame end failed");
        // A plain multicast call would stop at the first handler that throws. This one reaching 3
        // shows that a failing handler does not cut off the next.
        Host.Loop.FrameEnded += () => ended++;

        Host.RunFrames(3);

        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(3, ended);
        Assert.Equal(3, systemRuns.Count(p => p == LoopPhase.Update));
        Assert.Equal(3, systemRuns.Count(p => p == LoopPhase.LateUpdate));
        Assert.Equal(2, systemRuns.Count(p => p == LoopPhase.FixedStep)); // 0.05 s of frames, 0.02 s steps
        Assert.Equal(3, Errors.Count(e => e.Contains("frame end failed")));
        Assert.Equal(3, Errors.Count(e => e.Contains(": Update system failed")));
        var swallowed = Swallowed.TakeMessages();
        Assert.Equal(3, swallowed.Count(m => m == "frame end failed"));
        Assert.Equal(3, swallowed.Count(m => m == "Update system failed"));
        Assert.Equal(3, swallowed.Count(m => m == "LateUpdate system failed"));
        Assert.Equal(2, swallowed.Count(m => m == "FixedStep system failed"));
        // Nothing else was thrown: 3 frame ends, 3 Update, 3 LateUpdate and 2 FixedStep failures
        // make 11.
        Assert.Equal(11, swallowed.Length);
    }

    [Fact]
    public void A_throwing_console_listener_does_not_break_the_frame_or_the_other_lines()
    {
        // The listener also throws for lines that report another failure, so logging has to
        // survive an error raised while it is reporting one.
        Debug.Logged += _ => throw new InvalidOperationException("listener failed");
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("update failed");
        var good = new SceneObject("good").AddComponent<Recorder>();

        Host.RunFrames(3);
        Debug.Log("still logging");

        Assert.Equal(3, good.Updates);
        Assert.Equal(3, Errors.Count(e => e.Contains("update failed")));
        var swallowed = Swallowed.TakeMessages();
        Assert.Equal(3, swallowed.Count(m => m == "update failed"));
        Assert.Equal(Logs.Count, swallowed.Count(m => m == "listener failed")); // once for every line
        Host.Dispose();
        var lines = File.ReadAllLines(Path.Combine(DataDirectory, "player.log"));
        Assert.Contains("[3] Info: still logging", lines);
        Assert.Contains(lines, l => l.Contains("console listener failed") && l.Contains("listener failed"));
    }

    /// <summary>
    /// The second host lives beside the test's own and gets its own folder, so their files stay
    /// apart. Its loop installs its context only for the length of a frame.
    /// </summary>
    [Fact]
    public void Frames_run_on_the_main_thread_context_and_disposing_the_host_saves_preferences()
    {
        var before = SynchronizationContext.Current;
        using (var host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(DataDirectory, "second"), EchoLog = false }))
        {
            SynchronizationContext? during = null;
            // Read inside the frame, since the thread's previous context is back by the time
            // RunFrames returns.
            host.Loop.FrameEnded += () => during = SynchronizationContext.Current;
            host.RunFrames(1);
            Assert.Same(host.Loop.Context, during);
            Assert.Same(before, SynchronizationContext.Current); // between frames the thread keeps its own
            PlayerPrefs.SetInt("stage", 3);
        }
        Assert.Same(before, SynchronizationContext.Current);
        // Disposing the second host leaves no current loop; the loop of the test's first host is
        // not put back.
        Assert.Null(GameLoop.Current);
        Assert.Contains("\"stage\"", File.ReadAllText(Path.Combine(DataDirectory, "second", PlayerPrefs.FileName)));
    }
}
