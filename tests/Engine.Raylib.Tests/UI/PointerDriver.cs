using System.Diagnostics;

namespace Engine.Raylib.Tests.UI;

/// <summary>Drives the real X pointer with xdotool, so a test goes through the window's own mouse handling.</summary>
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
        var path = Path.Combine(Path.GetTempPath(), "zandor-real-pointer.lock");
        for (var waited = 0; ; waited++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited < 1200) { Thread.Sleep(100); }
        }
    }

    /// <summary>Moves the pointer over the window, raising the window first so no other test's window takes the press.</summary>
    public static void MoveTo(string window, int x, int y)
    {
        Run("windowraise", window);
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
    }

    public static void Press() => Run("mousedown", "1");

    public static void Release() => Run("mouseup", "1");

    private static string Run(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }
}
