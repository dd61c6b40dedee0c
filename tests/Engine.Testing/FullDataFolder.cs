using System.Diagnostics;

namespace Engine.Testing;

/// <summary>
/// A data folder on which no write gets through, for runs on a full disk. Where the test may mount
/// (root on Linux) it is a 64 KB memory file system filled to the last byte, so every write fails
/// with "no space left" while new empty files (the lock, the log) can still be made. Otherwise the
/// files a run writes are made unwritable in place: the log files lead to <c>/dev/full</c> and a
/// folder stands where the preferences' temporary file goes.
/// </summary>
public sealed class FullDataFolder : IDisposable
{
    private const string LogFile = "player.log";
    private const string CallsFile = "platform-calls.jsonl";

    public FullDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "full-disk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        IsMounted = TryMountFull(Path);
        if (IsMounted) return;
        File.CreateSymbolicLink(System.IO.Path.Combine(Path, LogFile), "/dev/full");
        File.CreateSymbolicLink(System.IO.Path.Combine(Path, CallsFile), "/dev/full");
        // the preferences are written to ".prefs.json.<process id>.tmp" first; the cleanup at start leaves folders alone
        Directory.CreateDirectory(System.IO.Path.Combine(Path, $".prefs.json.{Environment.ProcessId}.tmp"));
    }

    public string Path { get; }

    /// <summary>Whether the folder is a full memory file system rather than one with unwritable files.</summary>
    public bool IsMounted { get; }

    private static bool TryMountFull(string path)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        if (SystemCommand.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path) != 0) return false;
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // full: the filler keeps what fitted
        }
        return true;
    }

    public void Dispose()
    {
        // lazily, so a file still open somewhere does not keep the mount
        if (IsMounted) SystemCommand.Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
