/*
 * Runs the program in this process with its data folder on a FullDataFolder and checks that failed
 * writes cost only the stored data: the stage is still cleared and the exit code stays 0.
 */
using Engine.Testing;

namespace Zandor.Desktop.Tests;

public sealed class FullDiskRunTests
{
    [Fact]
    public void A_run_on_a_full_disk_plays_a_stage_and_says_once_that_the_log_and_the_progress_are_not_kept()
    {
        using var folder = new FullDataFolder();

        var run = ProgramRun.Of("--headless", "--autoplay", "--stages", "1", "--data-dir", folder.Path);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^stage 1: Clear in \d+\.\ds$", Assert.Single(run.OutLines));
        // the console's own lines start with their frame; these two are the program's
        var told = run.ErrorLines.Where(l => !l.StartsWith('[')).ToArray();
        // Assert.Collection fixes both number and order: exactly two lines, the log's warning
        // before the progress one, so a repeated warning fails here.
        Assert.Collection(told,
            l => Assert.StartsWith("warning: player.log is not written any more (", l),
            l => Assert.StartsWith("warning: progress could not be saved and is lost with this run (", l));
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
