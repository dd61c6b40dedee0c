/*
 * Checks FramePacer's timing against a fake clock, so the results are exact and no real time
 * passes. FrameStarts alternates simulated work with pacer.Wait and records when each frame
 * begins. The tests compare those starts with a grid of whole periods counted from the first
 * frame, or from the end of a stall. They cover steady frames, late frames that are caught up,
 * stalls too long to catch up, and uncapped running.
 */
using Engine.Raylib.Pacing;

namespace Engine.Raylib.Tests.Pacing;

public sealed class FramePacerTests
{
    /// <summary>Microseconds; sleeps overshoot by a set amount, a spin passes a few microseconds.</summary>
    private sealed class FakeClock(long sleepOvershoot) : IFrameClock
    {
        /// <summary>
        /// Time moves in these steps while spinning, so a wait can pass its deadline by up to 5
        /// microseconds; the assertions allow just that much.
        /// </summary>
        public const long SpinStep = 5;

        public long Frequency => 1_000_000;
        public long Now { get; private set; } = 1_000_000;
        public int Sleeps { get; private set; }

        public void Sleep(int milliseconds)
        {
            Sleeps++;
            Now += milliseconds * 1000L + sleepOvershoot;
        }

        public void Spin() => Now += SpinStep;

        public void Work(double milliseconds) => Now += (long)(milliseconds * 1000);
    }

    /// <summary>
    /// Whole-number division gives 16666 microseconds, the same rounding down that the tests expect
    /// of the deadlines.
    /// </summary>
    private const long Period = 1_000_000 / 60;

    /// <summary>Runs frames of the given work times and returns each frame's start, relative to the first.</summary>
    private static long[] FrameStarts(FramePacer pacer, FakeClock clock, params double[] work)
    {
        // The first Wait only sets the reference point, so starts[0] stays 0 and n work times give
        // n + 1 starts.
        var starts = new long[work.Length + 1];
        pacer.Wait();
        var first = clock.Now;
        for (var i = 0; i < work.Length; i++)
        {
            clock.Work(work[i]);
            pacer.Wait();
            starts[i + 1] = clock.Now - first;
        }
        return starts;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1500)] // a sleep that overshoots by less than the spun stretch
    [InlineData(60)]
    public void Frames_that_fit_start_on_the_period_whatever_the_sleep_overshoots(long overshoot)
    {
        var clock = new FakeClock(overshoot);
        var pacer = new FramePacer(clock) { FrameRate = 60 };

        var starts = FrameStarts(pacer, clock, Enumerable.Repeat(11.0, 120).ToArray());

        for (var i = 1; i < starts.Length; i++) Assert.InRange(starts[i] - i * Period, 0, FakeClock.SpinStep);
        Assert.InRange(pacer.LastFrameSeconds, 1.0 / 60 - 1e-5, 1.0 / 60 + 1e-5);
        // The wait fills what the work leaves of the period: 16.67 - 11 = about 5.67 ms.
        Assert.InRange(pacer.LastWait.TotalMilliseconds, 5.6, 5.7);
        Assert.True(clock.Sleeps >= 120, "the wait sleeps before it spins");
    }

    [Fact]
    public void A_late_frame_is_made_up_by_the_next_ones_instead_of_shifting_every_later_deadline()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock) { FrameRate = 60 };

        // Frame 3 starts at 2 * 16666 + 30000 = 63332, though its slot was 49998. Five ms of work
        // ends at 68332, past slot 4 at 66664, so there is no wait. Eleven more end at 79332,
        // before slot 5 at 83330, and the grid is met again.
        var starts = FrameStarts(pacer, clock, 11, 11, 30, 5, 11, 11, 11);

        // the frame after the late one and the one after that start at once, then the period's grid holds again
        Assert.InRange(starts[3] - (2 * Period + 30_000), 0, FakeClock.SpinStep);
        // Exact equality holds because a skipped wait does not move the clock.
        Assert.Equal(starts[3] + 5_000, starts[4]);
        for (var i = 5; i < starts.Length; i++) Assert.InRange(starts[i] - i * Period, 0, FakeClock.SpinStep);
    }

    [Fact]
    public void A_run_of_slow_frames_less_than_a_tenth_of_a_second_behind_is_made_up_too()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock) { FrameRate = 60 };

        // eight frames of 28 ms fall 90 ms behind; quick ones then bring the starts back onto the grid
        double[] work = [.. Enumerable.Repeat(28.0, 8), .. Enumerable.Repeat(5.0, 20), .. Enumerable.Repeat(11.0, 10)];
        // Each 5 ms frame wins back about 11.7 ms, so eight of them clear the 90 ms; the last ten
        // starts must be on the grid.
        var starts = FrameStarts(pacer, clock, work);

        for (var i = starts.Length - 10; i < starts.Length; i++) Assert.InRange(starts[i] - i * Period, 0, FakeClock.SpinStep);
    }

    [Fact]
    public void After_a_long_stall_the_deadlines_start_again_from_its_end()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock) { FrameRate = 60 };

        // The 200 ms frame ends about 183 ms behind its deadline. That is too much to make up, so
        // the next start is one full period after the stall.
        var starts = FrameStarts(pacer, clock, 11, 200, 11, 11, 11);

        var stallEnd = starts[2];
        Assert.InRange(stallEnd - (Period + 200_000), 0, FakeClock.SpinStep); // no wait after the stall
        for (var i = 3; i < starts.Length; i++) Assert.InRange(starts[i] - stallEnd - (i - 2) * Period, 0, FakeClock.SpinStep);
    }

    [Fact]
    public void Uncapped_frames_never_wait_and_a_new_rate_starts_its_own_deadlines()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock) { FrameRate = 0 };

        var uncapped = FrameStarts(pacer, clock, 3, 3, 3);
        Assert.Equal([0, 3000, 6000, 9000], uncapped);
        Assert.Equal((0, TimeSpan.Zero), (clock.Sleeps, pacer.LastWait));
        Assert.Equal(0.003, pacer.LastFrameSeconds, 1e-9);

        pacer.FrameRate = 30;
        // The first Wait inside FrameStarts takes up the new rate, so the starts are measured from
        // there and not from the uncapped frames.
        var capped = FrameStarts(pacer, clock, 3, 3);
        Assert.Equal([0, 1_000_000 / 30, 2 * (1_000_000 / 30)], capped, new WithinSpin());
    }

    private sealed class WithinSpin : IEqualityComparer<long>
    {
        public bool Equals(long x, long y) => Math.Abs(x - y) <= FakeClock.SpinStep;
        /// <summary>
        /// Equality within a tolerance cannot be split into hash groups, so one shared value keeps
        /// equal numbers from hashing apart.
        /// </summary>
        public int GetHashCode(long obj) => 0;
    }
}
