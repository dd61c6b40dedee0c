using System.Diagnostics;

namespace Engine.Raylib.Tests.UI;

/// <summary>Drives the real X pointer and keyboard with xdotool, so a test goes through the window's own mouse and key handling.</summary>
internal static class PointerDriver
{
    public static bool IsAvailable =>
        DisplayCheck.HasDisplay &&
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "xdotool")));

    /// <summary>The id of the visible window titled <paramref name="title"/>, or null.</summary>
    public static string? FindWindow(string title)
    {
        var output = Run("search", "--onlyvisible", "--name", $"^{title}$");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    /// <summary>
    /// Holds the one pointer of the display for a test: test projects run side by side on one X server, and
    /// two tests moving the pointer (or a window of one over the other's) would click each other's windows.
    /// Waits for a test of another process to finish; dispose after the window has closed.
    /// </summary>
    public static IDisposable Exclusive()
    {
        // one lock per X display: runs on displays of their own (two xvfb-run -a, say) do not share a pointer
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), $"zandor-real-pointer{display}.lock");
        // every windowed test of every project may queue here on a slow machine: wait minutes, not seconds
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(10)) { Thread.Sleep(100); }
        }
    }

    /// <summary>Moves the pointer over the window, raising the window first so no other test's window takes the press.</summary>
    public static void MoveTo(string window, int x, int y)
    {
        Run("windowraise", window);
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
    }

    /// <summary>Types the key named <paramref name="key"/> (an X key name: "Return", "Right") into the window, raised and given the focus first.</summary>
    public static void Key(string window, string key)
    {
        Run("windowraise", window);
        Run("windowfocus", window);
        Run("key", key);
    }

    public static void Press() => Run("mousedown", "1");

    public static void Release() => Run("mouseup", "1");

    private static string Run(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        // each step must have reached the X server before the next: a press sent while the move is
        // still on its way lands elsewhere
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within a minute");
        }
        // a search that finds nothing exits with 1 and prints nothing; any other failure is the test's
        var failed = process.ExitCode != 0 && !(args[0] == "search" && process.ExitCode == 1 && output.Length == 0);
        if (failed) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        return output;
    }
}
