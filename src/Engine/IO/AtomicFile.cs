using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Writes a file so that a crash at any point leaves either the old or the new content:
/// temporary file, flush to disk, rename over the target, flush the folder. Owner-only permissions
/// where the OS has them.
/// </summary>
public static partial class AtomicFile
{
    public static void WriteAllText(string path, string contents) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(contents));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}{TemporarySuffix}");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FolderSync.Flush(folder);
    }

    /// <summary>
    /// Deletes the temporary files that writes into <paramref name="folder"/> left when their process
    /// was killed; returns how many. Only for a folder no other process writes into (the run's locked
    /// data folder), since another writer's file in progress looks the same.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*" + TemporarySuffix))
            if (LeftoverName().IsMatch(Path.GetFileName(file)) && TryDelete(file)) removed++;
        return removed;
    }

    private const string TemporarySuffix = ".tmp";

    // ".prefs.json.4711.tmp": a dot, the target's name, the writer's process id
    [GeneratedRegex(@"^\..+\.[0-9]+\.tmp$")]
    private static partial Regex LeftoverName();

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
