/*
 * Checks when and on which thread awaited work resumes inside the engine's frame. Most tests start
 * an async lambda through Run, which puts the loop's synchronization context in place, then step
 * the host and look at the returned task. Continuations queue on that context and run in the async
 * step of a frame, so nothing resumes until the host ticks. Where order within a frame matters,
 * the Recorder component and the async code write to the same Recorder.Log.
 */
using Engine.Testing;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class AsyncTests : EngineTest
{
    /// <summary>
    /// Taken while the test object is built. It is compared with the thread that an awaiting method
    /// resumes on.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void Frame_waits_resume_on_the_main_thread_in_the_async_step_of_their_frame()
    {
        var stepper = new SceneObject("stepper").AddComponent<Recorder>();
        var steps = Run(async () =>
        {
            // Runs synchronously inside Run, before the first tick, which is why it reads frame 0.
            Recorder.Log.Add($"begin {Time.FrameCount}");
            await Awaitable.NextFrameAsync();
            Recorder.Log.Add($"next frame {Time.FrameCount}");
            // Begun in frame 1, and 0.5 s is 30 frames, so it resumes in frame 31. The condition
            // below then waits five more, until 36.
            await Awaitable.DelayAsync(0.5f);
            Recorder.Log.Add($"delay {Time.FrameCount}");
            var ready = Time.FrameCount + 5;
            await Awaitable.WaitUntilAsync(() => Time.FrameCount >= ready);
            Recorder.Log.Add($"until {Time.FrameCount}");
        });
        Host.Tick();
        Host.RunUntil(() => steps.IsCompleted, 100);

        Assert.True(steps.IsCompletedSuccessfully);
        // Fixed steps are left out so that the positions checked below depend only on the
        // callbacks that frame the async step.
        var log = Recorder.Log.Where(l => !l.StartsWith("stepper.FixedUpdate", StringComparison.Ordinal)).ToList();
        Assert.Equal("begin 0", log[2]);
        // each resumption sits between the frame's Update and its LateUpdate
        foreach (var mark in new[] { "next frame 1", "delay 31", "until 36" })
        {
            var i = log.IndexOf(mark);
            // IndexOf gives -1 for a missing mark, and index 0 would have no entry before it to
            // compare.
            Assert.True(i > 0, $"{mark} missing from {string.Join(", ", log)}");
            Assert.Equal(("stepper.Update", "stepper.LateUpdate"), (log[i - 1], log[i + 1]));
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Work_on_a_pool_thread_comes_back_to_the_main_thread_in_a_later_frame()
    {
        // Keeps the pool work blocked until the test lets it go, so the three frames below surely
        // run while it is unfinished.
        using var release = new ManualResetEventSlim();
        // The frames start at -1 because 0 is a real frame number and would hide an assignment
        // that never happened.
        int resumedThread = 0, startFrame = -1, resumedFrame = -1;
        var work = Run(async () =>
        {
            startFrame = Time.FrameCount;
            var answer = await Task.Run(() =>
            {
                release.Wait();
                return 42;
            });
            Assert.Equal(42, answer);
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        });
        Host.RunFrames(3);
        Assert.False(work.IsCompleted);

        release.Set();
        // The continuation is posted from the pool thread at an unknown moment. Polling the
        // pending count lets the test tick only once it is queued, and ten seconds bounds the
        // wait.
        Assert.True(SpinWait.SpinUntil(() => Host.Loop.Context.PendingCount > 0, TimeSpan.FromSeconds(10)));
        Assert.False(work.IsCompleted); // posted, waiting for the frame's async step
        Host.Tick();

        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedThread);
        // Frames 0, 1 and 2 ran while the work was blocked, so the tick after its release is frame
        // 3.
        Assert.Equal(3, resumedFrame);
        Assert.Equal(0, startFrame);
    }

    [Fact]
    public void Destroying_a_component_cancels_its_waits()
    {
        var owner = new SceneObject("owner").AddComponent<Recorder>();
        var token = owner.DestroyCancellationToken;
        var reached = false;
        var waiting = Run(async () =>
        {
            // Far longer than the seven frames this test runs, so only cancellation can end the
            // wait in time.
            await Awaitable.DelayAsync(10f, token);
            reached = true;
        });
        var polling = Run(async () => await Awaitable.WaitUntilAsync(() => false, token));
        Host.RunFrames(5);
        SceneObject.Destroy(owner.SceneObject);
        Host.RunFrames(2);

        Assert.True(waiting.IsCanceled);
        Assert.True(polling.IsCanceled);
        Assert.False(reached);
        Assert.True(Awaitable.NextFrameAsync(token).IsCanceled); // asking after destruction ends at once
    }

    [Fact]
    public void A_failing_condition_faults_the_wait_and_an_async_void_failure_is_logged()
    {
        var wait = Awaitable.WaitUntilAsync(() => throw new InvalidOperationException("bad condition"));
        Host.Tick();
        // Task.Exception wraps the failure in an AggregateException, so the condition's own
        // exception is the inner one.
        Assert.IsType<InvalidOperationException>(wait.Exception!.InnerException);

        new SceneObject("fire and forget").AddComponent<FailsAfterAFrame>();
        Host.RunFrames(4);
        Assert.Single(Errors, e => e.Contains("async void failure"));
        Assert.Equal(["async void failure"], Swallowed.TakeMessages());
    }

    [Fact]
    public void Waits_due_in_the_same_frame_resume_in_the_order_they_began()
    {
        var order = new List<string>();
        // All three begin in frame 0 and are due in frame 1, so only the order of starting can
        // separate them.
        foreach (var name in new[] { "first", "second", "third" })
            Run(async () =>
            {
                await Awaitable.NextFrameAsync();
                order.Add(name);
            });
        Host.RunFrames(2);
        Assert.Equal(["first", "second", "third"], order);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_before_the_next_frame()
    {
        var stepper = new SceneObject("stepper").AddComponent<Recorder>();
        var work = Run(async () =>
        {
            await Awaitable.EndOfFrameAsync();
            Recorder.Log.Add($"end of frame {Time.FrameCount}");
        });
        // A single tick is enough: the wait ends within the frame it began in, not in the next
        // one.
        Host.Tick();
        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(["stepper.LateUpdate", "end of frame 0"], Recorder.Log[^2..]);
    }

    /// <summary>Starts async work on the main thread under the engine's context, as a component's callback would.</summary>
    private Task Run(Func<Task> work)
    {
        // An await captures the current context, so the engine's must be set before work runs up
        // to its first await. The finally block puts the previous one back even if work throws,
        // which keeps the rest of the test off the engine's context.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Loop.Context);
        try { return work(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private sealed class FailsAfterAFrame : Component
    {
        protected override void Start() => Fail();

        /// <summary>
        /// An async void method hands its caller no task to fault. Its exception goes to the
        /// synchronization context it started under, and that is where the engine can log it.
        /// </summary>
        private static async void Fail()
        {
            await Awaitable.NextFrameAsync();
            throw new InvalidOperationException("async void failure");
        }
    }
}
