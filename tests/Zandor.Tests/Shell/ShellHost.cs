using Engine;
using Nimbo;
using Platform;
using Platform.Services;
using Platform.Settings;

namespace Zandor.Tests.Shell;

/// <summary>
/// A headless run of the game's start-up registration on a data folder of its own, with fresh
/// platform stand-ins, the engine console and the platform calls collected in order.
/// <see cref="Restart"/> ends the run and starts another on the same folder, as relaunching does.
/// </summary>
internal sealed class ShellHost : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zandor-tests", Guid.NewGuid().ToString("N"));
    private readonly GameHostOptions options;
    private readonly bool? debugMode;
    private readonly PlatformSettings? settings;

    public ShellHost(DeviceProfile? device = null, bool? debugMode = null, PlatformSettings? settings = null)
    {
        options = new GameHostOptions { DataDirectory = folder, EchoLog = false, Device = device ?? DeviceProfile.DefaultAndroid };
        this.debugMode = debugMode;
        this.settings = settings;
        Host = Start();
    }

    public GameHost Host { get; private set; }

    /// <summary>Engine console lines of the current run.</summary>
    public List<string> Console { get; } = [];

    /// <summary>"service event" of each platform call of the current run, in the order made.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Runs when a platform call is recorded, on the calling thread, before the next line.</summary>
    public Action<string>? OnCall { get; set; }

    public string[] CallsSnapshot()
    {
        lock (Calls) return [.. Calls];
    }

    /// <summary>Loads the boot scene, as the run command does.</summary>
    public void Boot() => Host.Start(GameScenes.FirstScene);

    /// <summary>Runs <paramref name="call"/> as code inside a frame would, so its awaits resume on the game's main thread.</summary>
    public T AsGameCode<T>(Func<T> call)
    {
        var outside = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Loop.Context);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(outside); }
    }

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public bool Loaded(string scene) => Console.Contains($"Scene \"{scene}\" loaded (Single)") || Console.Contains($"Scene \"{scene}\" loaded (Additive)");

    public void Restart()
    {
        Host.Dispose();
        Console.Clear();
        lock (Calls) Calls.Clear();
        Host = Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private GameHost Start()
    {
        var host = new GameHost(options);
        PlatformServices.Reset();
        if (settings != null) PlatformSettings.Override(settings);
        if (debugMode is { } mode) BasicConfig.OverrideDebugMode(mode);
        GameScenes.Register();
        GameTemplates.Register();
        Debug.Logged += entry => Console.Add(entry.Message);
        ServiceLog.Recorded += (service, name) =>
        {
            var call = $"{service} {name}";
            lock (Calls) Calls.Add(call);
            OnCall?.Invoke(call);
        };
        return host;
    }
}
