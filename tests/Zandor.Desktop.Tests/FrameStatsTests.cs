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
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(4.5, 0)]
    public void The_phases_are_per_frame_means_and_the_update_is_what_the_renderer_did_not_take(double renderMs, double presentMs)
    {
        var stats = new FrameStats();
        for (var i = 0; i < 20; i++)
        {
            stats.BeginFrame();
            // a frame of known length, without sleeping: wait for the clock to pass it
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * (renderMs + presentMs + 1) / 1000;
            while (Stopwatch.GetTimestamp() < until) { }
            stats.EndFrame(TimeSpan.FromMilliseconds(renderMs), TimeSpan.FromMilliseconds(presentMs));
        }

        var match = StatsLine().Match(stats.Format());
        Assert.True(match.Success, stats.Format());
        double Field(string name) => double.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
        // each field is rounded to three decimals on its own, so a printed field is within half a
        // thousandth of its value and a difference of two printed fields within a whole thousandth
        const double HalfThousandth = 0.0005 + 1e-9;
        Assert.Equal(renderMs, Field("render"), HalfThousandth);
        Assert.Equal(presentMs, Field("present"), HalfThousandth);
        Assert.Equal(Field("mean") - renderMs - presentMs, Field("update"), 2 * HalfThousandth);
        Assert.True(Field("update") >= 1, stats.Format());
    }

    [GeneratedRegex(@"^stats: frames=(?<frames>\d+) mean_ms=(?<mean>\d+\.\d{3}) p99_ms=\d+\.\d{3} alloc_bytes_per_frame=(?<alloc>\d+) update_ms=(?<update>\d+\.\d{3}) render_ms=(?<render>\d+\.\d{3}) present_ms=(?<present>\d+\.\d{3})$")]
    private static partial Regex StatsLine();
}
