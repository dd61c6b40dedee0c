using System.Diagnostics;
using System.Globalization;

namespace Zandor.Desktop;

/// <summary>
/// Frame times, where they go and managed allocation over a run, for the <c>--stats</c> line. A
/// frame's time splits into its render submission, its presentation (buffer swap, the software
/// renderer's drawing and the pacing wait) and the rest: input, the game's update and the loop.
/// The work of a frame is all of it but the pacing wait; the start-up is the time from the
/// process's start to the end of the first frame.
/// </summary>
public sealed class FrameStats(Func<TimeSpan>? sinceProcessStart = null)
{
    /// <summary>Frames at the start (loading, first-use caches) left out of the allocation figure.</summary>
    public const int WarmUpFrames = 60;

    private readonly List<double> frameMilliseconds = new(4096);
    private long frameStart;
    private long allocatedAtFrameStart;
    private long steadyAllocated;
    private double renderMilliseconds;
    private double presentMilliseconds;
    private double waitMilliseconds;
    private double startupMilliseconds;
    private readonly Func<TimeSpan> sinceProcessStart = sinceProcessStart ?? SinceProcessStart;

    public int Frames => frameMilliseconds.Count;

    public void BeginFrame()
    {
        allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Ends the frame begun last; <paramref name="render"/> and <paramref name="present"/> are the
    /// parts of it the renderer took, <paramref name="wait"/> the part the pacer waited after presenting.
    /// </summary>
    public void EndFrame(TimeSpan render = default, TimeSpan present = default, TimeSpan wait = default)
    {
        var elapsed = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        // read before the bookkeeping below, whose own growth is not the frame's
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrameStart;
        if (Frames >= WarmUpFrames) steadyAllocated += allocated;
        if (Frames == 0) startupMilliseconds = sinceProcessStart().TotalMilliseconds;
        frameMilliseconds.Add(elapsed);
        renderMilliseconds += render.TotalMilliseconds;
        presentMilliseconds += present.TotalMilliseconds + wait.TotalMilliseconds;
        waitMilliseconds += wait.TotalMilliseconds;
    }

    public string Format()
    {
        var sorted = frameMilliseconds.Order().ToArray();
        var total = sorted.Sum();
        var mean = sorted.Length == 0 ? 0 : total / sorted.Length;
        var p99 = sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
        var max = sorted.Length == 0 ? 0 : sorted[^1];
        var steadyFrames = Frames - WarmUpFrames;
        var perFrame = steadyFrames <= 0 ? 0 : steadyAllocated / steadyFrames;
        double render = PerFrame(renderMilliseconds), present = PerFrame(presentMilliseconds);
        var update = Math.Max(0, mean - render - present);
        var work = Math.Max(0, mean - PerFrame(waitMilliseconds));
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frames={Frames} mean_ms={mean:F3} p99_ms={p99:F3} alloc_bytes_per_frame={perFrame} update_ms={update:F3} render_ms={render:F3} present_ms={present:F3} max_ms={max:F3} work_ms={work:F3} startup_ms={startupMilliseconds:F0}");
    }

    private double PerFrame(double milliseconds) => Frames == 0 ? 0 : milliseconds / Frames;

    private static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }
}
