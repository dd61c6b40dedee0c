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

    [GeneratedRegex(@"^stats: frames=(?<frames>\d+) mean_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} alloc_bytes_per_frame=(?<alloc>\d+)$")]
    private static partial Regex StatsLine();
}
