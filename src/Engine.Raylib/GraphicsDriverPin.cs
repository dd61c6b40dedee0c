using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the graphics driver's libraries loaded for the life of the process. Closing the window
/// unloads the driver the window library loaded for it, but a thread that drew keeps the driver's
/// clean-up for its end: a thread that ends after the close (a test runner's thread, one that opened
/// a second window) would jump into unloaded code and take the process down.
/// </summary>
internal static class GraphicsDriverPin
{
    private static readonly HashSet<string> pinned = [];

    /// <summary>Loads once more every shared library the process has mapped, so no later close unloads it.</summary>
    public static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux()) return;
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return; }
        lock (pinned)
        {
            foreach (var line in maps)
            {
                // "address perms offset dev inode path": only mapped files that are shared libraries
                var slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (!path.EndsWith(".so", StringComparison.Ordinal) && !path.Contains(".so.", StringComparison.Ordinal)) continue;
                if (pinned.Contains(path)) continue;
                // a handle that is never freed: the library's count never drops back to nothing
                if (NativeLibrary.TryLoad(path, out _)) pinned.Add(path);
            }
        }
    }
}
