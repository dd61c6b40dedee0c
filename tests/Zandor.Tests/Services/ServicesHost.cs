using System.Text.Json;
using Engine;
using Nimbo;
using Platform;
using Platform.Services;
using Platform.Settings;

namespace Zandor.Tests.Services;

/// <summary>
/// A headless host on the shipped content with fresh phone-service stand-ins, the given platform
/// settings, device and debug switch, and the engine console's lines collected.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zandor-services", Guid.NewGuid().ToString("N"));
    private readonly List<string> console = [];

    public ServicesHost(PlatformSettings? settings = null, DeviceProfile? device = null, bool debugMode = true, string version = "1.0.0")
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false, Device = device ?? DeviceProfile.DefaultAndroid, Version = version });
        PlatformServices.Reset();
        if (settings != null) PlatformSettings.Override(settings);
        BasicConfig.OverrideDebugMode(debugMode);
        Debug.Logged += e =>
        {
            lock (console) console.Add(e.Message);
        };
    }

    public GameHost Host { get; }

    public string DataDirectory => folder;

    /// <summary>The engine console's lines so far.</summary>
    public IReadOnlyList<string> Console
    {
        get { lock (console) return [.. console]; }
    }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60) + 1);

    /// <summary>The platform call log's records of one service: event name and parameters, oldest first.</summary>
    public static List<(string Event, JsonElement Parameters)> Records(string service) =>
        ServiceLog.ReadAll()
            .Where(r => r.GetProperty("service").GetString() == service)
            .Select(r => (r.GetProperty("event").GetString()!, r.GetProperty("parameters")))
            .ToList();

    public static PlatformSettings Settings(Action<PlatformSettings> change)
    {
        var settings = new PlatformSettings();
        change(settings);
        return settings;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
