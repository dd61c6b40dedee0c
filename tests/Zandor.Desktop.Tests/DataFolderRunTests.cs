/*
 * Starts the real executable as child processes on one data folder, since both the folder's lock
 * and a kill in mid-save need separate processes. The first test holds the folder with a long run,
 * checks that a second is refused without touching its files, then kills the holder and runs
 * again. The second kills runs as their save begins and reopens the folder in-process with a
 * `GameHost` to inspect what was left.
 */
using Engine;

namespace Zandor.Desktop.Tests;

/// <summary>Runs of the executable sharing a data folder: one at a time, and a run killed mid-save loses nothing.</summary>
public sealed class DataFolderRunTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_second_run_on_a_folder_in_use_fails_with_one_line_naming_it()
    {
        using var first = ExecutableRun.Start("--headless", "--seconds", "100000", "--data-dir", dataDirectory);
        // Waiting for this line makes sure the first run holds the folder and has written its
        // files before they are read and a rival is started.
        Assert.True(first.WaitForErrorLine(l => l.EndsWith("Scene \"MainGameUi\" loaded (Additive)", StringComparison.Ordinal)));
        var prefs = File.ReadAllBytes(Path.Combine(dataDirectory, PlayerPrefs.FileName));

        using var second = ExecutableRun.Start("--headless", "--frames", "60", "--data-dir", dataDirectory);

        Assert.Equal(1, second.WaitForExit());
        Assert.Equal([$"error: the data folder {dataDirectory} is in use by another run"], second.ErrorLines);
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(dataDirectory, PlayerPrefs.FileName)));
        // The first run's line is still in the log, so the refused run did not start the log
        // afresh.
        Assert.Contains("Scene \"MainGameUi\" loaded (Additive)", File.ReadAllText(Path.Combine(dataDirectory, "player.log")));
        first.Kill();

        // Killing the holder is enough to free the folder; no clean shutdown is needed.
        using var third = ExecutableRun.Start("--headless", "--frames", "60", "--data-dir", dataDirectory);
        Assert.Equal(0, third.WaitForExit());
    }

    [Fact]
    public void A_run_killed_while_it_saves_keeps_the_previous_record_and_the_next_start_clears_its_temporary_file()
    {
        using (var first = ExecutableRun.Start("--headless", "--frames", "60", "--data-dir", dataDirectory))
            Assert.Equal(0, first.WaitForExit());
        var interrupted = 0;
        var stage = 1;
        // The kill races with the save, so up to eight tries are made to catch two interrupted
        // ones.
        for (var attempt = 0; attempt < 8 && interrupted < 2; attempt++)
        {
            using var watcher = new FileSystemWatcher(dataDirectory, "." + PlayerPrefs.FileName + ".*.tmp");
            using var run = ExecutableRun.Start("--headless", "--autoplay", "--stages", "3", "--data-dir", dataDirectory);
            // the record exists, so the first save is the first clear's: stop the run the moment it begins
            watcher.Created += (_, _) => run.Kill();
            watcher.EnableRaisingEvents = true;
            run.WaitForExit();
            // The name holds the process id, so a match was left by this very run. It must be
            // looked for before the host below starts, as that start clears it.
            var temporary = Directory.GetFiles(dataDirectory, $".{PlayerPrefs.FileName}.{run.Id}.tmp");
            if (temporary.Length > 0) interrupted++;

            using (var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false }))
            {
                var errors = new List<string>();
                Debug.Logged += e => { if (e.Level >= LogLevel.Error) errors.Add(e.Message); };
                Assert.Empty(Directory.GetFiles(dataDirectory, "*.tmp"));
                var record = UserSaveData.Load();
                // the save either landed whole or not at all
                Assert.True(UserSaveData.IsExist);
                // With `stage` at 1, a lost save leaves 1 and a finished one gives 2; the next
                // attempt counts from whichever was found.
                Assert.InRange(record.StageNo, stage, stage + 1);
                stage = record.StageNo;
                Assert.Empty(errors);
            }
        }
        Assert.True(interrupted > 0, "no run was stopped in the middle of a save");
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
