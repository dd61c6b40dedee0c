/*
 * Runs the game from command-line arguments and judges it from outside, by its exit code, its
 * printed lines and the screenshot it leaves. Each test passes a data directory with a random name
 * under the temp folder, so runs do not see each other's files, and Dispose deletes it afterwards.
 * The picture is checked by counting colours and by comparing channels at a few points, not
 * against a stored image.
 */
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

        // Nothing here creates the shots folder, so the run has to. The 40 is repeated in the
        // StatsLine pattern; change both together.
        var run = ProgramRun.Of("--scene", "Showcase", "--frames", "40", "--screenshot", path, "--stats", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        // Assert.Single hands back the only line, so extra output fails the test as surely as a
        // malformed stats line.
        Assert.Matches(StatsLine(), Assert.Single(run.OutLines));
        var shot = Texture2D.FromImage(File.ReadAllBytes(path));
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));

        var colours = new HashSet<(byte, byte, byte, byte)>();
        // Every 16th pixel both ways gives 120 rows of 68 points, 8160 samples.
        for (var y = 0; y < shot.Height; y += 16)
            for (var x = 0; x < shot.Width; x += 16) colours.Add(shot.GetPixel(x, y).ToBytes());
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture is nearly blank");

        AssertDominant(shot, 0.16f, 0.36f, channel: 0, "the red cube, left of centre");
        AssertDominant(shot, 0.84f, 0.39f, channel: 2, "the blue sphere, right of centre");
        AssertDominant(shot, 0.5f, 0.52f, channel: 1, "the green blob in the middle");
        AssertDominant(shot, 0.5f, 0.93f, channel: 2, "the sky at the top");
    }

    [WindowFact]
    public void Without_a_sound_device_one_line_says_the_run_is_silent_and_the_sound_library_speaks_only_with_log()
    {
        // a sound library configuration with no device at all, and no sound server to fall back on
        var noDevices = Path.Combine(dataDirectory, "no-devices.conf");
        Directory.CreateDirectory(dataDirectory);
        File.WriteAllText(noDevices, "");
        var environment = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = noDevices, ["PULSE_SERVER"] = "unix:/nonexistent" };
        foreach (var log in new[] { false, true })
        {
            // Disposed at the end of each pass, also on continue, so the quiet run is gone before
            // the logging one starts in the same data directory.
            using var run = ExecutableRun.Start(environment, ["--frames", "3", "--data-dir", dataDirectory, .. log ? ["--log"] : Array.Empty<string>()]);

            Assert.Equal(0, run.WaitForExit());
            string[] lines = [.. run.OutLines, .. run.ErrorLines];
            var silent = lines.Where(l => l.Contains("sound device", StringComparison.Ordinal)).ToArray();
            // a machine whose sound library falls back on a device of its own plays instead, and says nothing
            if (silent.Length == 0) continue;
            // Output and error lines are searched together, so the notice may appear only once
            // across both; EndsWith leaves room for a prefix.
            Assert.EndsWith("Audio: no sound device: running silent (sources keep their clocks)", Assert.Single(silent));
            var library = lines.Where(l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("WARNING: AUDIO", StringComparison.Ordinal)).ToArray();
            if (log) Assert.NotEmpty(library);
            else Assert.Empty(library);
        }
    }

    /// <summary>Asserts that one channel outweighs the others at a point given in 0..1, bottom-left origin.</summary>
    private static void AssertDominant(Texture2D shot, float u, float v, int channel, string what)
    {
        // u and v must stay below 1, since 1 would give the index just past the last pixel. For
        // 1080x1920, (0.16, 0.36) reads pixel (172, 691), counted from the bottom.
        var c = shot.GetPixel((int)(u * shot.Width), (int)(v * shot.Height));
        float[] rgb = [c.R, c.G, c.B];
        // The comparison is a strict ratio: against 0.5 the channel needs more than 0.6, and a
        // black point fails because 0 is not greater than 0.
        for (var i = 0; i < 3; i++)
            if (i != channel) Assert.True(rgb[channel] > rgb[i] * 1.2f, $"{what}: expected channel {channel} to dominate in {c}");
    }

    public void Dispose()
    {
        // Only a directory that was never made is forgiven; other delete errors surface.
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [GeneratedRegex(@"^stats: frames=40 mean_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} alloc_bytes_per_frame=\d+ update_ms=\d+\.\d{3} render_ms=\d+\.\d{3} present_ms=\d+\.\d{3} max_ms=\d+\.\d{3} work_ms=\d+\.\d{3} startup_ms=\d+$")]
    private static partial Regex StatsLine();
}
