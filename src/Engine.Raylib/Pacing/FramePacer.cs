using System.Runtime.CompilerServices;

namespace Engine.Raylib.Pacing;

/// <summary>
/// Holds the window to a frame rate. Each frame has a deadline one period after the last one's,
/// so a late frame is made up by the next ones instead of shifting every later deadline; after a
/// stall of more than <see cref="StallFrames"/> periods the deadlines start again from now, so
/// the frames after it do not race to catch up. The wait sleeps coarsely and spins the last
/// stretch, since a sleep overshoots by up to a scheduler tick.
/// </summary>
public sealed class FramePacer(IFrameClock clock)
{
    /// <summary>
    /// How many periods the frames may fall behind before the deadlines start again from now: a
    /// tenth of a second at 60 fps, so a run of slow frames is made up but a real stall is not raced after.
    /// </summary>
    public const int StallFrames = 6;

    /// <summary>The part of a wait left to spinning rather than sleeping, in milliseconds.</summary>
    public const double SpinMilliseconds = 2;

    private long deadline;
    private long lastFrameStart;
    private bool started;
    private int frameRate;

    /// <summary>Frames per second to hold; 0 or less runs uncapped. Changing it starts the deadlines again.</summary>
    public int FrameRate
    {
        get => frameRate;
        set
        {
            if (value == frameRate) return;
            frameRate = value;
            started = false;
        }
    }

    /// <summary>The time between the last two frame starts, in seconds (0 before the second frame).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>How long the last <see cref="Wait"/> waited.</summary>
    public TimeSpan LastWait { get; private set; }

    /// <summary>
    /// Waits until the next frame may start and marks that start. The first call after a start (or
    /// a change of rate) does not wait: it sets the first deadline.
    /// </summary>
    public void Wait()
    {
        var now = clock.Now;
        var waitedFrom = now;
        if (frameRate > 0)
        {
            var period = clock.Frequency / frameRate;
            var next = deadline + period;
            if (!started || now - next > StallFrames * period)
                deadline = now;
            else
            {
                deadline = next;
                now = WaitUntil(next, now);
            }
        }
        LastWait = TimeSpan.FromSeconds((double)(now - waitedFrom) / clock.Frequency);
        LastFrameSeconds = started ? (double)(now - lastFrameStart) / clock.Frequency : 0;
        lastFrameStart = now;
        started = true;
    }

    // a spin on its first call: compiled optimized up front, so no recompilation overshoots the deadline
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long WaitUntil(long until, long now)
    {
        var spinTicks = (long)(clock.Frequency * SpinMilliseconds / 1000);
        while (until - now > spinTicks)
        {
            var sleepMilliseconds = (int)((until - now - spinTicks) * 1000 / clock.Frequency);
            clock.Sleep(Math.Max(sleepMilliseconds, 1));
            now = clock.Now;
        }
        while (now < until)
        {
            clock.Spin();
            now = clock.Now;
        }
        return now;
    }
}
