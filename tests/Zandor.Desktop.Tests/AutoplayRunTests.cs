/*
 * Runs the desktop executable headless with its autoplay bot through `ProgramRun.Of` and judges
 * each run by its exit code and the result lines on stdout, such as `stage 1: Clear in 31.4s`.
 * Progress is kept in the data folder, so two runs given the same folder continue one game while a
 * fresh folder starts at stage 1. The last test also ties the measured results to the table kept
 * in the README.
 */
namespace Zandor.Desktop.Tests;

public sealed class AutoplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the random name gives
    /// every one its own folder and a game with no earlier progress.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_bot_prints_one_line_per_stage_and_a_second_run_on_the_same_data_continues_after_the_last_clear()
    {
        var first = ProgramRun.Of("--headless", "--autoplay", "--stages", "2", "--data-dir", dataDirectory);
        Assert.Equal(0, first.ExitCode);
        Assert.Collection(first.OutLines,
            line => Assert.Matches(@"^stage 1: Clear in \d+\.\ds$", line),
            line => Assert.Matches(@"^stage 2: Clear in \d+\.\ds$", line));

        // Asks for one stage only; it comes out as stage 3 because the first run's two clears were
        // saved in the shared folder.
        var second = ProgramRun.Of("--headless", "--autoplay", "--stages", "1", "--data-dir", dataDirectory);
        Assert.Equal(0, second.ExitCode);
        Assert.Matches(@"^stage 3: Clear in \d+\.\ds$", Assert.Single(second.OutLines));
    }

    public static TheoryData<string> Devices => [.. Platform.Devices.DeviceProfiles.All.Select(d => d.Name)];

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_bot_reaches_a_stage_result_on_every_device_answering_the_consent_prompt_where_one_comes(string device)
    {
        // the frame cap ends a bot that waits for ever (about three times what a stage takes)
        var run = ProgramRun.Of("--headless", "--autoplay", "--stages", "1", "--frames", "4500", "--device", device, "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^stage 1: Clear in \d+\.\ds$", Assert.Single(run.OutLines));
    }

    [Fact]
    public void The_wrong_material_bot_loses_a_hazard_floor_and_retries_the_same_stage()
    {
        // the first stage has walls only; the second begins with a long glass floor
        var run = ProgramRun.Of("--headless", "--autoplay", "wrong", "--stages", "3", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        // The time varies, so each line is cut at " in ": "stage 2: Fall in 9.5s" becomes "stage
        // 2: Fall". A line without that text makes the range throw, which also fails the test.
        Assert.Equal(["stage 1: Clear", "stage 2: Fall", "stage 2: Fall"], run.OutLines.Select(l => l[..l.IndexOf(" in ", StringComparison.Ordinal)]));
    }

    [Fact]
    public void The_bot_clears_every_stage_in_a_row_each_in_20_to_60_seconds_as_the_readme_table_says()
    {
        var layouts = StageLibrary.ReadLayouts(Path.Combine(ProgramRun.RepositoryRoot, "content", "Stages"));
        var run = ProgramRun.Of("--headless", "--autoplay", "--stages", $"{layouts.Count}", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        var results = run.OutLines.Select(line => StageResult.TryParse(line, out var r) ? r : throw new Xunit.Sdk.XunitException($"not a result: {line}")).ToList();
        // Comparing with 1 to the layout count checks the number of results, their order and that
        // no stage was repeated, all at once.
        Assert.Equal(Enumerable.Range(1, layouts.Count), results.Select(r => r.StageNo));
        Assert.All(results, r => Assert.Equal(GameState.Clear, r.State));
        Assert.All(results, r => Assert.InRange(r.Seconds, 20, 60));
        var readme = File.ReadAllText(Path.Combine(ProgramRun.RepositoryRoot, "README.md"));
        // out of date: write it again with tools/StageTable, as the README says
        Assert.Equal(StageTable.Format(layouts, results), StageTable.Current(readme));
    }

    public void Dispose()
    {
        // `DirectoryNotFoundException` is an `IOException`, so a folder that was never made is
        // passed over as well.
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
