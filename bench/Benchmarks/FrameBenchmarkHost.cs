using Engine;
using Platform;
using Platform.Settings;
using Zandor;

namespace Benchmarks;

/// <summary>
/// The headless host of a whole-frame benchmark, over a fresh data directory of its own under the
/// temp folder; the directory goes again with the host.
/// </summary>
internal sealed class FrameBenchmarkHost : IDisposable
{
    private readonly string dataDirectory;

    public FrameBenchmarkHost(string folder)
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        Host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        PlatformServices.Reset();
    }

    public GameHost Host { get; }

    /// <summary>Starts the whole game from its first scene; the analytics dependency check does not wait.</summary>
    public void StartGame()
    {
        var settings = new PlatformSettings();
        settings.analytics.dependencyCheckMilliseconds = 0;
        PlatformSettings.Override(settings);
        GameScenes.Register();
        GameTemplates.Register();
        Host.Start(GameScenes.FirstScene);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
