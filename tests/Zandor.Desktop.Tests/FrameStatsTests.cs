using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zandor.Desktop.Tests;

public sealed partial class FrameStatsTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10_000, 0, 0)] // long enough for the stats' own buffers to grow
    [InlineData(10_000, 1000, 1000)]
    public void Allocation_per_frame_counts_what_the_frames_allocate_and_nothing_else(int frames, int bytesPerFrame, int expectedAtLeast)
    {
        var stats = new FrameStats();
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            if (bytesPerFrame > 0) GC.KeepAlive(new byte[bytesPerFrame]);
            stats.EndFrame();
        }

        var match = StatsLine().Match(stats.Format());
        Assert.True(match.Success, stats.Format());
        Assert.Equal(frames, int.Parse(match.Groups["frames"].Value));
        Assert.InRange(long.Parse(match.Groups["alloc"].Value), expectedAtLeast, expectedAtLeast + (bytesPerFrame == 0 ? 0 : 32));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(4.5, 0, 0)]
    [InlineData(2, 1, 5)]
    public void The_phases_are_per_frame_means_and_the_update_is_what_the_renderer_did_not_take(double renderMs, double presentMs, double waitMs)
    {
        var stats = new FrameStats(() => TimeSpan.FromMilliseconds(812.4));
        for (var i = 0; i < 20; i++)
        {
            stats.BeginFrame();
            // a frame of known length, without sleeping: wait for the clock to pass it; the sixth one is long
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * (renderMs + presentMs + waitMs + 1 + (i == 5 ? 30 : 0)) / 1000;
            while (Stopwatch.GetTimestamp() < until) { }
            stats.EndFrame(TimeSpan.FromMilliseconds(renderMs), TimeSpan.FromMilliseconds(presentMs), TimeSpan.FromMilliseconds(waitMs));
        }

        var match = StatsLine().Match(stats.Format());
        Assert.True(match.Success, stats.Format());
        double Field(string name) => double.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
        // each field is rounded to three decimals on its own, so a printed field is within half a
        // thousandth of its value and a difference of two printed fields within a whole thousandth
        const double HalfThousandth = 0.0005 + 1e-9;
        Assert.Equal(renderMs, Field("render"), HalfThousandth);
        // the pacing wait is part of the presentation, and all the frame's work is the rest
        Assert.Equal(presentMs + waitMs, Field("present"), HalfThousandth);
        Assert.Equal(Field("mean") - renderMs - presentMs - waitMs, Field("update"), 2 * HalfThousandth);
        Assert.Equal(Field("mean") - waitMs, Field("work"), 2 * HalfThousandth);
        Assert.True(Field("update") >= 1, stats.Format());
        Assert.True(Field("max") >= renderMs + presentMs + waitMs + 31, stats.Format());
        Assert.Equal("812", match.Groups["startup"].Value);
    }

    [Fact]
    public void The_start_up_is_the_time_from_the_process_start_to_the_end_of_the_first_frame()
    {
        var stats = new FrameStats();
        var before = DateTime.Now - Process.GetCurrentProcess().StartTime;
        stats.BeginFrame();
        stats.EndFrame();
        var after = DateTime.Now - Process.GetCurrentProcess().StartTime;

        var startup = double.Parse(StatsLine().Match(stats.Format()).Groups["startup"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(startup, Math.Floor(before.TotalMilliseconds) - 1, Math.Ceiling(after.TotalMilliseconds) + 1);
    }

    [GeneratedRegex(@"^stats: frames=(?<frames>\d+) mean_ms=(?<mean>\d+\.\d{3}) p99_ms=\d+\.\d{3} alloc_bytes_per_frame=(?<alloc>\d+) update_ms=(?<update>\d+\.\d{3}) render_ms=(?<render>\d+\.\d{3}) present_ms=(?<present>\d+\.\d{3}) max_ms=(?<max>\d+\.\d{3}) work_ms=(?<work>\d+\.\d{3}) startup_ms=(?<startup>\d+)$")]
    private static partial Regex StatsLine();
}
