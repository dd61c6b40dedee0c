/*
 * Fixes the order and number of component callbacks per frame, and how the loop turns frame deltas
 * into game time and fixed steps. Recorder components log their callbacks under the name of their
 * object, and tests compare that log after ticking the host by hand. A tick without an argument
 * lasts 1/60 s, while a fixed step is 0.02 s by default, so the two rates do not line up and the
 * step count varies from frame to frame.
 */
using Engine.Testing;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Callbacks_run_in_order_with_start_before_the_first_update_and_counts_per_frame()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], Recorder.CallsOf("a"));

        Host.Tick(0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.CallsOf("a"));

        Host.Tick(0.02f);
        // Skips the five calls of the first frame. This frame contains a fixed step too, and the
        // component now receives it because Start has run.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], Recorder.CallsOf("a")[5..]);

        Host.RunFrames(58);
        var r = o.GetComponent<Recorder>()!;
        // Two single ticks and 58 more make 60 frames, with one Update and one LateUpdate in each.
        Assert.Equal((60, 60), (r.Updates, r.LateUpdates));
        Assert.Single(Recorder.CallsOf("a"), "Start");

        SceneObject.Destroy(o); // takes effect at the end of the next frame, which still updates it
        Host.Tick();
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], Recorder.CallsOf("a")[^4..]);
        Host.RunFrames(3);
        Assert.Equal(61, r.Updates);
    }

    /// <summary>
    /// The first tick of 0.1 s holds five steps of 0.02 s, yet the component gets none of them, as
    /// its Start comes later in that frame. The same tick repeated delivers all five.
    /// </summary>
    [Fact]
    public void Fixed_update_never_runs_before_start()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        Host.Tick(0.1f); // five fixed steps in the component's first frame
        Assert.Equal(0, r.FixedUpdates);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.CallsOf("a"));
        Host.Tick(0.1f);
        Assert.Equal(5, r.FixedUpdates);
    }

    [Fact]
    public void An_object_created_during_update_starts_on_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        Recorder? spawned = null;
        spawner.OnUpdate = _ =>
        {
            // Spawns only once; without the check a new child would appear in each frame and the
            // calls logged for "child" would mix.
            if (spawned == null) spawned = new SceneObject("child").AddComponent<Recorder>();
        };

        Host.Tick();
        Assert.Equal(["Awake", "OnEnable"], Recorder.CallsOf("child"));

        Host.Tick();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.CallsOf("child"));
        Assert.Equal(1, spawned!.Updates);
    }

    /// <summary>
    /// The total is run time divided by 0.02 s: 20 frames of 0.05 s are 1 s, so 50 steps, at 2.5
    /// per frame and hence 2 or 3 in any one. Frames of 0.005 s give a step in every fourth frame,
    /// so 40 of them give 10. Exact sums mean that rounding may not lose or add a step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 0, 1, 50)]
    [InlineData(0.05f, 20, 2, 3, 50)]
    [InlineData(0.02f, 50, 1, 1, 50)]
    [InlineData(0.005f, 40, 0, 1, 10)]
    public void Fixed_steps_per_frame_follow_the_frame_delta(float delta, int frames, int fewest, int most, int totalSteps)
    {
        var steps = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(delta);
            steps.Add(Host.Loop.LastFixedSteps);
        }
        Assert.InRange(steps.Min(), fewest, most);
        Assert.InRange(steps.Max(), fewest, most);
        Assert.Equal(totalSteps, steps.Sum());
    }

    /// <summary>
    /// A long frame is cut to the maximum delta, which holds 16 steps of 0.02 s, so a hitch cannot
    /// set off a flood of catch-up steps. Infinite, negative and NaN deltas count as zero.
    /// </summary>
    [Theory]
    [InlineData(5f, Time.DefaultMaximumDeltaTime, 16)]
    [InlineData(float.PositiveInfinity, 0f, 0)]
    [InlineData(-1f, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    public void A_huge_or_broken_frame_delta_is_capped(float delta, float expectedDelta, int expectedSteps)
    {
        Host.Tick(delta);
        Assert.Equal(expectedDelta, Time.DeltaTime, 5);
        Assert.Equal(expectedSteps, Host.Loop.LastFixedSteps);
        Assert.Equal(expectedDelta, Time.TimeSinceStart, 5);
        Host.Tick();
        // One normal frame later the clock has moved by just 1/60 s, so the bad delta left no
        // trace in the running total.
        Assert.Equal(expectedDelta + 1f / 60f, Time.TimeSinceStart, 5);
    }

    [Theory]
    [InlineData(nameof(Time.FixedDeltaTime), 0f)]
    [InlineData(nameof(Time.FixedDeltaTime), -0.02f)]
    [InlineData(nameof(Time.FixedDeltaTime), float.NaN)]
    [InlineData(nameof(Time.MaximumDeltaTime), 0f)]
    [InlineData(nameof(Time.TimeScale), -1f)]
    [InlineData(nameof(Time.TimeScale), float.PositiveInfinity)]
    public void Time_settings_that_would_stall_or_reverse_the_loop_are_refused(string setting, float value)
    {
        var property = typeof(Time).GetProperty(setting)!;
        var before = property.GetValue(null);
        // Reflection wraps what a setter throws in a TargetInvocationException, so the real
        // exception is the inner one.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => property.SetValue(null, value));
        Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
        Assert.Equal(before, property.GetValue(null));
        Host.Tick();
    }

    [Fact]
    public void Time_scale_slows_game_time_and_fixed_steps_but_not_unscaled_time()
    {
        Time.TimeScale = 0.5f;
        Host.RunFrames(60);
        Assert.Equal(0.5, Time.TimeAsDouble, 4);
        Assert.Equal(1.0, Time.UnscaledTimeAsDouble, 4);
        Assert.Equal(60, Time.FrameCount);

        var r = new SceneObject("a").AddComponent<Recorder>();
        // Zero is an allowed scale: updates go on with a delta of 0, while fixed steps stop
        // because game time stands still.
        Time.TimeScale = 0;
        Host.RunFrames(10);
        Assert.Equal((0, 10), (r.FixedUpdates, r.Updates));
        Assert.Equal(0f, Time.DeltaTime);
    }

    [Fact]
    public void Disabling_pauses_updates_and_a_second_enable_does_not_start_again()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        Host.Tick();
        r.Enabled = false;
        Host.RunFrames(3);
        r.Enabled = true;
        Host.Tick();
        // Fixed updates are filtered out, as whether a frame holds one depends on the time left
        // over from earlier frames.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate"],
            Recorder.CallsOf("a").Where(c => c != "FixedUpdate"));
    }

    /// <summary>
    /// The disabled frames do not use up Start: it is still owed and runs in the first frame after
    /// enabling, ahead of Update.
    /// </summary>
    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.Enabled = false;
        Host.RunFrames(2);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], Recorder.CallsOf("a"));
        r.Enabled = true;
        Host.Tick();
        Assert.Equal(["OnEnable", "Start", "Update", "LateUpdate"], Recorder.CallsOf("a")[3..]);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_frame_goes_on_for_the_others()
    {
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        var good = new SceneObject("good").AddComponent<Recorder>();
        bad.OnStart = _ => throw new InvalidOperationException("start failed");
        bad.OnUpdate = _ => throw new InvalidOperationException("update failed");

        Host.RunFrames(3);

        Assert.Equal((3, 3), (good.Updates, good.LateUpdates));
        Assert.Equal((3, 3), (bad.Updates, bad.LateUpdates));
        var errors = Errors.ToList();
        // One failure from Start and three from Update. A failed Start is not retried and does not
        // keep the component from updating.
        Assert.Equal(4, errors.Count);
        Assert.Contains("start failed", errors[0]);
        Assert.All(errors, e => Assert.Contains("Recorder on bad", e));
        Assert.All(Logs.Where(l => l.Level == LogLevel.Exception), l => Assert.InRange(l.Frame, 0, 2));
        Assert.Equal(["start failed", "update failed", "update failed", "update failed"], Swallowed.TakeMessages());
    }
}
