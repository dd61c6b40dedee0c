namespace Engine.Raylib.Tests;

/// <summary>
/// The window library keeps the graphics functions it found when its first window opened, and
/// calls them again for the next window: the driver they live in must not move or go away in between.
/// </summary>
public sealed class GraphicsDriverTests
{
    [WindowFact]
    public void A_closed_window_leaves_every_library_it_loaded_where_it_was()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Path.Combine(Path.GetTempPath(), "raylib-tests", Guid.NewGuid().ToString("N"));
        Dictionary<string, string> whileOpen;
        using (var host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false, Device = new DeviceProfile { Name = "small", Width = 90, Height = 160 } }))
        {
            using (new RaylibBackend(host, new RaylibBackendOptions { Hidden = true, WindowHeight = 160 }))
            {
                host.RunFrames(2);
                whileOpen = MappedLibraries();
            }
        }
        var afterClose = MappedLibraries();
        Directory.Delete(folder, recursive: true);

        Assert.Contains(whileOpen.Keys, path => path.Contains("libGL", StringComparison.Ordinal));
        Assert.Empty(whileOpen.Where(library => !afterClose.TryGetValue(library.Key, out var at) || at != library.Value).Select(library => library.Key));
    }

    /// <summary>Each mapped shared library with the address its mapping starts at.</summary>
    private static Dictionary<string, string> MappedLibraries()
    {
        var libraries = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0 || !line.Contains(".so", StringComparison.Ordinal)) continue;
            libraries.TryAdd(line[slash..], line[..line.IndexOf('-')]);
        }
        return libraries;
    }
}
