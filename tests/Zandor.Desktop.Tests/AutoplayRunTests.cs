namespace Zandor.Desktop.Tests;

public sealed class AutoplayRunTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_bot_prints_one_line_per_stage_and_a_second_run_on_the_same_data_continues_after_the_last_clear()
    {
        var first = ProgramRun.Of("--headless", "--autoplay", "--stages", "2", "--data-dir", dataDirectory);
        Assert.Equal(0, first.ExitCode);
        Assert.Collection(first.OutLines,
            line => Assert.Matches(@"^stage 1: Clear in \d+\.\ds$", line),
            line => Assert.Matches(@"^stage 2: Clear in \d+\.\ds$", line));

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
        var run = ProgramRun.Of("--headless", "--autoplay", "--stages", "1", "--frames", "3000", "--device", device, "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^stage 1: Clear in \d+\.\ds$", Assert.Single(run.OutLines));
    }

    [Fact]
    public void The_wrong_material_bot_loses_a_hazard_floor_and_retries_the_same_stage()
    {
        // stages 1 to 3 have no floor the wrong material loses on in time; the fourth begins with a grill
        var run = ProgramRun.Of("--headless", "--autoplay", "wrong", "--stages", "5", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(["stage 1: Clear", "stage 2: Clear", "stage 3: Clear", "stage 4: Fall", "stage 4: Fall"], run.OutLines.Select(l => l[..l.IndexOf(" in ", StringComparison.Ordinal)]));
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
