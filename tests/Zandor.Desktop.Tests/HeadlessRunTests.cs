using System.Text.RegularExpressions;

namespace Zandor.Desktop.Tests;

public sealed partial class HeadlessRunTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_headless_run_with_stats_prints_exactly_one_stats_line()
    {
        var run = ProgramRun.Of("--headless", "--frames", "600", "--stats", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.OutLines);
        Assert.Matches(StatsLine(), line);
        Assert.True(File.Exists(Path.Combine(dataDirectory, "player.log")));
    }

    [Fact]
    public void A_run_stops_after_the_given_game_time_and_prints_nothing_without_stats()
    {
        var timed = ProgramRun.Of("--headless", "--seconds", "0.5", "--stats", "--data-dir", dataDirectory);
        Assert.Equal(0, timed.ExitCode);
        Assert.StartsWith("stats: frames=30 ", Assert.Single(timed.OutLines));

        var quiet = ProgramRun.Of("--headless", "--frames", "5", "--data-dir", dataDirectory);
        Assert.Equal((0, ""), (quiet.ExitCode, quiet.Out));
    }

    [Fact]
    public void A_run_boots_into_the_main_game_and_the_console_tells_each_scene_load()
    {
        var run = ProgramRun.Of("--headless", "--frames", "300", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        var loads = run.ErrorLines.Where(l => l.Contains(" loaded (", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("Scene", StringComparison.Ordinal))..]);
        Assert.Equal(["Scene \"Boot\" loaded (Single)", "Scene \"MainGame\" loaded (Single)", "Scene \"MainGameUi\" loaded (Additive)"], loads);
    }

    public void Dispose()
    {
        // the analytics stand-in's dependency check may still be writing its record from its own thread
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }

    [GeneratedRegex(@"^stats: frames=600 mean_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} alloc_bytes_per_frame=\d+$")]
    private static partial Regex StatsLine();
}
