using System.Diagnostics;
using System.Globalization;

namespace Zandor.Desktop;

/// <summary>Frame times and managed allocation over a run, for the <c>--stats</c> line.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start (loading, first-use caches) left out of the allocation figure.</summary>
    public const int WarmUpFrames = 60;

    private readonly List<double> frameMilliseconds = new(4096);
    private long frameStart;
    private long allocatedAtFrameStart;
    private long steadyAllocated;

    public int Frames => frameMilliseconds.Count;

    public void BeginFrame()
    {
        allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var elapsed = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        // read before the bookkeeping below, whose own growth is not the frame's
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrameStart;
        if (Frames >= WarmUpFrames) steadyAllocated += allocated;
        frameMilliseconds.Add(elapsed);
    }

    public string Format()
    {
        var sorted = frameMilliseconds.Order().ToArray();
        var mean = sorted.Length == 0 ? 0 : sorted.Average();
        var p99 = sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
        var steadyFrames = Frames - WarmUpFrames;
        var perFrame = steadyFrames <= 0 ? 0 : steadyAllocated / steadyFrames;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frames={Frames} mean_ms={mean:F3} p99_ms={p99:F3} alloc_bytes_per_frame={perFrame}");
    }
}
