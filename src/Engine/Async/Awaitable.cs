namespace Engine;

/// <summary>
/// Awaitable waits measured in frames and game time. Continuations resume on the main thread;
/// a cancelled token (for example a component's <see cref="Component.DestroyCancellationToken"/>)
/// ends the wait with <see cref="OperationCanceledException"/>.
/// </summary>
public static class Awaitable
{
    private static readonly List<Waiter> waiters = [];
    private static readonly List<TaskCompletionSource> endOfFrame = [];

    /// <summary>Resumes in the next frame.</summary>
    public static Task NextFrameAsync(CancellationToken cancellation = default) =>
        Add(new Waiter { Frame = Time.FrameCount + 1 }, cancellation);

    /// <summary>Resumes after <paramref name="frames"/> frames.</summary>
    public static Task FramesAsync(int frames, CancellationToken cancellation = default) =>
        Add(new Waiter { Frame = Time.FrameCount + Math.Max(1, frames) }, cancellation);

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public static Task DelayAsync(float seconds, CancellationToken cancellation = default) =>
        Add(new Waiter { Frame = Time.FrameCount + 1, DueTime = Time.TimeAsDouble + seconds }, cancellation);

    /// <summary>Resumes in the first frame (checked after updates) where <paramref name="condition"/> holds.</summary>
    public static Task WaitUntilAsync(Func<bool> condition, CancellationToken cancellation = default) =>
        Add(new Waiter { Frame = Time.FrameCount, Condition = condition }, cancellation);

    /// <summary>Resumes on the main thread in the next async step, whatever context the caller is on.</summary>
    public static MainThreadAwaitable MainThreadAsync() => new(GameLoop.Current?.Context
        ?? throw new InvalidOperationException("No game loop is running; start a GameHost first."));

    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static Task EndOfFrameAsync()
    {
        var tcs = new TaskCompletionSource();
        endOfFrame.Add(tcs);
        return tcs.Task;
    }

    private static Task Add(Waiter waiter, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        waiter.Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        waiter.Cancellation = cancellation;
        if (cancellation.CanBeCanceled)
            waiter.Registration = cancellation.Register(static w => ((Waiter)w!).Source.TrySetCanceled(), waiter);
        waiters.Add(waiter);
        return waiter.Source.Task;
    }

    /// <summary>Frame step: completes the waits that are due; their continuations run in the async step.</summary>
    internal static void Poll()
    {
        // in the order the waits began, so their continuations run in that order
        var count = waiters.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var w = waiters[i];
            bool done;
            if (w.Source.Task.IsCompleted) done = true;
            else if (w.Condition != null)
            {
                try { done = w.Condition(); }
                catch (Exception e) { w.Source.TrySetException(e); done = true; }
            }
            else done = Time.FrameCount >= w.Frame && Time.TimeAsDouble >= w.DueTime;
            if (!done)
            {
                waiters[write++] = w;
                continue;
            }
            w.Registration.Dispose();
            w.Source.TrySetResult();
        }
        // waits a condition began while being polled stay after the ones kept
        waiters.RemoveRange(write, count - write);
    }

    internal static void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var tcs in batch) tcs.TrySetResult();
    }

    internal static void Reset()
    {
        foreach (var w in waiters) w.Registration.Dispose();
        waiters.Clear();
        endOfFrame.Clear();
    }

    private sealed class Waiter
    {
        public int Frame;
        public double DueTime;
        public Func<bool>? Condition;
        public TaskCompletionSource Source = null!;
        public CancellationToken Cancellation;
        public CancellationTokenRegistration Registration;
    }
}
