/*
 * Checks that a running host keeps its data folder to itself and gives it up when it ends or is
 * replaced. The tests probe the lock file with FileShare.None: the open throws an IOException
 * while a host holds the file and succeeds once it is free.
 */
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class DataFolderLockTests : EngineTest
{
    private string LockPath => Path.Combine(DataDirectory, DataFolderLock.FileName);

    private static FileStream OpenExclusive(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void A_running_host_holds_its_folder_and_lets_go_when_it_ends()
    {
        Assert.Throws<IOException>(() => OpenExclusive(LockPath).Dispose());

        Host.Dispose();
        OpenExclusive(LockPath).Dispose();
    }

    [Fact]
    public void A_host_on_a_folder_held_elsewhere_fails_naming_the_folder_and_leaves_its_log_alone()
    {
        PlayerPrefs.SetInt("stage", 4);
        Debug.Log("first run's line");
        Host.Dispose();
        // The test's own handle plays the other run. It has to be closed before Restart, or that
        // host would be refused as well.
        using (OpenExclusive(LockPath))
        {
            var e = Assert.Throws<DataFolderInUseException>(() => new GameHost(new GameHostOptions { DataDirectory = DataDirectory, EchoLog = false }));
            Assert.Equal($"the data folder {DataDirectory} is in use by another run", e.Message);
            Assert.Contains("first run's line", File.ReadAllText(Path.Combine(DataDirectory, "player.log")));
        }
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("stage"));
    }

    [Fact]
    public void A_new_host_in_the_same_process_takes_over_the_folder_of_the_last()
    {
        var other = Path.Combine(DataDirectory, "other");
        // The inherited Host has not been disposed here, so this works only because a new host
        // takes the lock over from the previous one in its process.
        using (new GameHost(new GameHostOptions { DataDirectory = DataDirectory, EchoLog = false }))
            Assert.Throws<IOException>(() => OpenExclusive(LockPath).Dispose());
        using (new GameHost(new GameHostOptions { DataDirectory = other, EchoLog = false }))
        {
            OpenExclusive(LockPath).Dispose();
            Assert.Throws<IOException>(() => OpenExclusive(Path.Combine(other, DataFolderLock.FileName)).Dispose());
        }
    }
}
