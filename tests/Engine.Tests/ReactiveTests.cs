/*
 * Checks how R3 streams and the message broker run on the engine's frame loop. Host.Tick and
 * RunFrames advance frames of 1/60 s, which drive the value watches, timers and update streams,
 * while the broker delivers without any frame. Several tests end by checking that FrameProviders
 * holds no more work, so a stream that outlives its owner or its last value is found.
 */
using Engine.Testing;
using Engine.Tests.Support;
using R3;

namespace Engine.Tests;

public sealed class ReactiveTests : EngineTest
{
    /// <summary>
    /// Watches the same field in two ways, with the owner given to the extension method and with
    /// R3's own call tied by AddTo, and expects the same list from both.
    /// </summary>
    [Fact]
    public void A_value_watch_reports_the_current_value_at_once_then_only_changes_seen_at_frames()
    {
        var owner = new SceneObject("owner").AddComponent<Recorder>();
        var model = new Model { Hp = 100 };
        var seen = new List<int>();
        var seenByDefault = new List<int>();
        model.ObserveEveryValueChanged(m => m.Hp, owner).Subscribe(seen.Add);
        Observable.EveryValueChanged(model, m => m.Hp).Subscribe(seenByDefault.Add).AddTo(owner);
        // No frame has run yet, so the 100 comes from subscribing itself.
        Assert.Equal([100], seen);

        Host.RunFrames(3);
        model.Hp = 90;
        Host.Tick();
        model.Hp = 80;
        model.Hp = 70; // two changes inside one frame: only the value at the frame is seen
        Host.RunFrames(2);
        owner.OnUpdate = _ => model.Hp = 60; // a change made in Update is seen in the same frame
        Host.Tick();
        Assert.Equal([100, 90, 70, 60], seen);
        Assert.Equal(seen, seenByDefault);

        SceneObject.Destroy(owner.SceneObject);
        // Gives the destruction a frame to take effect before the value changes again.
        Host.Tick();
        model.Hp = 10;
        Host.RunFrames(2);
        Assert.Equal([100, 90, 70, 60], seen);
        Assert.Equal(seen, seenByDefault);
        Assert.Equal(0, FrameProviders.Update.Count);
    }

    /// <summary>
    /// The first click passes and closes the gate for 30 frames: click 0 is accepted, 1 to 29 are
    /// dropped, and 30 and 60 are the next to pass within 70 frames.
    /// </summary>
    [Fact]
    public void Clicks_are_throttled_by_frames()
    {
        var clicks = new Subject<int>();
        var accepted = new List<int>();
        clicks.ThrottleFirstFrame(30).Subscribe(accepted.Add);
        for (var frame = 0; frame < 70; frame++)
        {
            clicks.OnNext(frame);
            Host.Tick();
        }
        Assert.Equal([0, 30, 60], accepted);
    }

    [Fact]
    public void Timers_count_game_time_and_honour_the_time_scale()
    {
        var fired = new List<int>();
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired.Add(Time.FrameCount));
        Time.TimeScale = 0.5f;
        Host.RunFrames(60); // half a second of game time
        Assert.Empty(fired);
        Time.TimeScale = 1f;
        Host.RunFrames(40);
        Assert.Single(fired);
        // Sixty frames at half speed gave 0.5 s, and the other half takes 30 frames at full speed,
        // so the timer is due near frame 90. The range allows for rounding.
        Assert.InRange(fired[0], 88, 90); // 0.5 s more at 1/60 s a frame
        Assert.Equal(0, FrameProviders.Time.TimerCount);
    }

    [Fact]
    public void An_interval_ticks_once_per_due_frame_and_stops_when_disposed()
    {
        var ticks = 0;
        var sub = Observable.Interval(TimeSpan.FromSeconds(0.25)).Subscribe(_ => ticks++);
        Host.RunFrames(60);
        // 0.25 s is 15 frames, so 60 frames give 4 ticks.
        Assert.Equal(4, ticks);
        sub.Dispose();
        Host.RunFrames(60);
        Assert.Equal(4, ticks);
        Assert.Equal(0, FrameProviders.Time.TimerCount);
    }

    [Fact]
    public void A_timer_tied_to_a_component_is_cancelled_by_its_destruction()
    {
        var owner = new SceneObject("owner").AddComponent<Recorder>();
        var fired = false;
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => fired = true).AddTo(owner);
        Host.RunFrames(10);
        // Only 10 of the 30 frames that the timer needs have passed.
        SceneObject.Destroy(owner.SceneObject);
        Host.RunFrames(60);
        Assert.False(fired);
        Assert.Equal(0, FrameProviders.Time.TimerCount);

        var late = false;
        // Tying a timer to a destroyed owner must cancel it right away; left alone, it would fire
        // after about 6 of the 20 frames.
        Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => late = true).AddTo(owner); // already gone
        Host.RunFrames(20);
        Assert.False(late);
    }

    [Fact]
    public void Update_streams_follow_the_component_being_enabled_and_alive()
    {
        var c = new SceneObject("c").AddComponent<Recorder>();
        int updates = 0, fixedSteps = 0;
        c.UpdateAsObservable().Subscribe(_ => updates++);
        c.FixedUpdateAsObservable().Subscribe(_ => fixedSteps++);
        Host.RunFrames(10);
        c.Enabled = false;
        Host.RunFrames(10);
        c.Enabled = true;
        Host.RunFrames(10);
        SceneObject.Destroy(c.SceneObject);
        Host.RunFrames(10);
        // 10 frames enabled, none while disabled, 10 enabled again and 1 in which the component is
        // destroyed: 21.
        Assert.Equal(21, updates); // the frame with the destroy still counts
        // 21 frames of 1/60 s are 0.35 s, or 17.5 steps of 0.02 s. The exact count depends on how
        // steps fall into frames, hence a range.
        Assert.InRange(fixedSteps, 16, 18);
        Assert.Equal((0, 0), (FrameProviders.Update.Count, FrameProviders.FixedUpdate.Count));
    }

    [Fact]
    public void The_message_broker_delivers_synchronously_by_type()
    {
        var hits = new List<string>();
        var sub = MessageBroker.Default.Receive<Hit>().Subscribe(h => hits.Add($"hit {h.Damage}"));
        MessageBroker.Default.Receive<Cleared>().Subscribe(c => hits.Add($"cleared {c.Stage}"));
        MessageBroker.Default.Receive<object>().Subscribe(_ => hits.Add("object")); // by exact type only

        MessageBroker.Default.Publish(new Hit(3));
        // Checked without a tick in between, so the subscriber must have run inside Publish.
        Assert.Equal(["hit 3"], hits);
        MessageBroker.Default.Publish(new Cleared(2));
        sub.Dispose();
        MessageBroker.Default.Publish(new Hit(5));
        // Nobody receives this type, and the subscription to object does not catch it; publishing
        // must simply do nothing.
        MessageBroker.Default.Publish(new Unheard());
        Assert.Equal(["hit 3", "cleared 2"], hits);
    }

    [Fact]
    public void An_exception_in_a_subscriber_is_logged_and_the_stream_goes_on()
    {
        var calls = 0;
        Observable.EveryUpdate().Subscribe(_ =>
        {
            // Fails on the second call only, so calls three and four show that the subscription
            // survived.
            if (++calls == 2) throw new InvalidOperationException("subscriber failed");
        });
        Host.RunFrames(4);
        Assert.Equal(4, calls);
        Assert.Contains(Errors, e => e.Contains("subscriber failed"));
        // The exception also reaches Swallowed, and taking the messages shows that it was the only
        // one.
        Assert.Equal(["subscriber failed"], Swallowed.TakeMessages());
    }

    private sealed class Model
    {
        /// <summary>
        /// A plain field that announces no change, so a watch can learn of a new value only by
        /// comparing at each frame.
        /// </summary>
        public int Hp;
    }

    private sealed record Hit(int Damage);

    private sealed record Cleared(int Stage);

    private sealed record Unheard;
}
