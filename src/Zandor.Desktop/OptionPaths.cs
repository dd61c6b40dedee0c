namespace Zandor.Desktop;

/// <summary>
/// Checks the paths given on the command line before the run starts, so a path that cannot be used
/// is told at once with its option, rather than as a bare file error at boot or after the whole run.
/// </summary>
public static class OptionPaths
{
    /// <summary>Null when <paramref name="path"/> can hold the saves, preferences and log (the folder is made if missing).</summary>
    public static string? DataDirectoryProblem(string path)
    {
        const string option = "--data-dir";
        try
        {
            var full = Path.GetFullPath(path);
            if (File.Exists(full)) return $"option {option}: \"{path}\" is a file, not a folder";
            Directory.CreateDirectory(full);
            // a file made and removed at once proves the folder takes writes
            using (new FileStream(Path.Combine(full, $".write-check-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"option {option}: cannot make or write the folder \"{path}\" ({e.Message})";
        }
    }

    /// <summary>Null when a PNG can be written at <paramref name="path"/> (its folder is made if missing, as the capture does).</summary>
    public static string? ScreenshotProblem(string path)
    {
        const string option = "--screenshot";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"option {option}: \"{path}\" is a folder; give the path of a PNG file";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"option {option}: cannot write a file at \"{path}\" ({e.Message})";
        }
    }
}
