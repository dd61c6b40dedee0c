/*
 * Checks both sides of path validation. Bad paths go through a whole ProgramRun, which must end
 * with exit code 2 and one error line; good paths go straight to the OptionPaths methods, where
 * null means no problem. All paths but the /proc ones lie under a temporary root made for each
 * test case.
 */
namespace Zandor.Desktop.Tests;

/// <summary>Paths given on the command line are checked before the run, and a bad one is told with its option and path.</summary>
public sealed class OptionPathTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("desktop-paths-").FullName;

    /// <summary>
    /// The plain file serves two kinds of bad path: itself where a folder is wanted, and as a
    /// parent under which nothing can be created.
    /// </summary>
    public OptionPathTests() => File.WriteAllText(Path.Combine(root, "a-file"), "");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("--data-dir", "/proc/zandor-data", "cannot make or write the folder \"/proc/zandor-data\"")]
    [InlineData("--data-dir", "{root}/a-file", "\"{root}/a-file\" is a file, not a folder")]
    [InlineData("--data-dir", "{root}/a-file/data", "cannot make or write the folder \"{root}/a-file/data\"")]
    [InlineData("--screenshot", "{root}", "\"{root}\" is a folder; give the path of a PNG file")]
    [InlineData("--screenshot", "{root}/a-file/shot.png", "cannot write a file at \"{root}/a-file/shot.png\"")]
    [InlineData("--screenshot", "/proc/shot.png", "cannot write a file at \"/proc/shot.png\"")]
    public void A_path_that_cannot_be_used_exits_2_at_once_naming_the_option_and_the_path(string option, string path, string reason)
    {
        // Attribute arguments must be constants, so the cases carry a {root} mark that is filled
        // in here and again in the expected reason.
        path = path.Replace("{root}", root, StringComparison.Ordinal);
        var data = Path.Combine(root, "data");
        // A screenshot case also gets a usable data folder, so the screenshot path is the only
        // thing wrong with its command line.
        string[] args = option == "--data-dir" ? ["--frames", "3", option, path] : ["--frames", "3", "--data-dir", data, option, path];

        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"error: option {option}: {reason.Replace("{root}", root, StringComparison.Ordinal)}", line);
        Assert.False(File.Exists(Path.Combine(data, "player.log")), "nothing ran");
    }

    [Fact]
    public void Checking_usable_paths_leaves_nothing_behind_and_makes_the_folders_the_run_will_write()
    {
        var data = Path.Combine(root, "new", "data");
        var shot = Path.Combine(root, "shots", "title.png");

        Assert.Null(OptionPaths.DataDirectoryProblem(data));
        Assert.Null(OptionPaths.ScreenshotProblem(shot));

        // GetFileSystemEntries throws if the folder is missing, so these two lines prove both that
        // the folders were made and that no trial file stayed in them.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(shot)!));
    }
}
