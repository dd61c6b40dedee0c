/*
 * Presents game time as a TimeProvider, so its clock stands still whenever Time does not advance.
 * CreateTimer builds a GameTimer whose Change sets a due tick and lists it through Schedule;
 * Advance then picks out the timers that have come due and fires them, earliest first. The gate
 * lock guards the timer list, while due is a scratch list that Advance fills and empties on each
 * pass.
 */
namespace Engine;

/// <summary>
/// A <see cref="TimeProvider"/> on game time: timers fire on the main thread in the frame step
/// where game time reaches them. Installed as the reactive library's default, so
/// <c>Observable.Timer</c> and friends count game seconds.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<GameTimer> timers = [];
    private readonly List<GameTimer> due = [];
    private readonly object gate = new();

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Time.TimeAsDouble * TimeSpan.TicksPerSecond);

    /// <summary>
    /// The result is a fixed epoch plus game time, unrelated to the wall clock, so only differences
    /// between readings mean anything.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => epoch.AddTicks(GetTimestamp());

    public int TimerCount
    {
        get { lock (gate) return timers.Count; }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Fires every timer whose due time is at or before the current game time.</summary>
    internal void Advance()
    {
        var now = GetTimestamp();
        // Due timers are copied out first, so callbacks can create, change or dispose timers
        // without altering a list that is being enumerated.
        lock (gate)
        {
            foreach (var t in timers)
                if (t.DueAt <= now) due.Add(t);
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
        foreach (var t in due)
        {
            if (t.DueAt > now) continue; // changed by an earlier callback
            t.Fire(now);
        }
        due.Clear();
    }

    private void Schedule(GameTimer timer, bool active)
    {
        lock (gate)
        {
            // Change may be called on a timer that is already listed; the Contains test keeps it
            // from being listed twice.
            if (active) { if (!timers.Contains(timer)) timers.Add(timer); }
            else timers.Remove(timer);
        }
    }

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long period;

        public long DueAt { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = long.MaxValue;
                owner.Schedule(this, false);
                return true;
            }
            // A due time of zero or less means now, so the timer fires at the next Advance, not
            // inside this call.
            DueAt = owner.GetTimestamp() + Math.Max(0, dueTime.Ticks);
            this.period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
            owner.Schedule(this, true);
            return true;
        }

        public void Fire(long now)
        {
            // The next due time is set before the callback runs, so a Change or Dispose made by
            // the callback wins. Missed periods are not replayed: with period 100, due at 1000 and
            // now 1250, the next due tick is max(1100, 1251) = 1251.
            if (period > 0) DueAt = Math.Max(DueAt + period, now + 1);
            else
            {
                DueAt = long.MaxValue;
                owner.Schedule(this, false);
            }
            try { callback(state); }
            catch (Exception e) { Debug.LogException(e); }
        }

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
