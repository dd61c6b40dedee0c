using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Zandor.Desktop.Tests;

/// <summary>The executable in a real window. All window tests of this project live in this one class.</summary>
public sealed partial class WindowedRunTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_showcase_window_writes_a_screenshot_of_the_device_picture_and_a_stats_line()
    {
        var path = Path.Combine(dataDirectory, "shots", "showcase.png");

        var run = ProgramRun.Of("--scene", "Showcase", "--frames", "40", "--screenshot", path, "--stats", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(StatsLine(), Assert.Single(run.OutLines));
        var shot = Texture2D.FromImage(File.ReadAllBytes(path));
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));

        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (var y = 0; y < shot.Height; y += 16)
            for (var x = 0; x < shot.Width; x += 16) colours.Add(shot.GetPixel(x, y).ToBytes());
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture is nearly blank");

        AssertDominant(shot, 0.16f, 0.36f, channel: 0, "the red cube, left of centre");
        AssertDominant(shot, 0.84f, 0.39f, channel: 2, "the blue sphere, right of centre");
        AssertDominant(shot, 0.5f, 0.52f, channel: 1, "the green blob in the middle");
        AssertDominant(shot, 0.5f, 0.93f, channel: 2, "the sky at the top");
    }

    /// <summary>Asserts that one channel outweighs the others at a point given in 0..1, bottom-left origin.</summary>
    private static void AssertDominant(Texture2D shot, float u, float v, int channel, string what)
    {
        var c = shot.GetPixel((int)(u * shot.Width), (int)(v * shot.Height));
        float[] rgb = [c.R, c.G, c.B];
        for (var i = 0; i < 3; i++)
            if (i != channel) Assert.True(rgb[channel] > rgb[i] * 1.2f, $"{what}: expected channel {channel} to dominate in {c}");
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [GeneratedRegex(@"^stats: frames=40 mean_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} alloc_bytes_per_frame=\d+ update_ms=\d+\.\d{3} render_ms=\d+\.\d{3} present_ms=\d+\.\d{3} max_ms=\d+\.\d{3} work_ms=\d+\.\d{3} startup_ms=\d+$")]
    private static partial Regex StatsLine();
}
