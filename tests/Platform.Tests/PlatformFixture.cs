using System.Numerics;
using Engine;
using Platform.Settings;

namespace Platform.Tests;

/// <summary>A headless host with fresh stand-ins and the given settings.</summary>
public sealed class PlatformFixture : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "platform-tests", Guid.NewGuid().ToString("N"));

    public PlatformFixture(PlatformSettings? settings = null, DeviceProfile? device = null, string version = "1.0.0")
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false, Device = device ?? DeviceProfile.DefaultAndroid, Version = version });
        PlatformServices.Reset();
        if (settings != null) PlatformSettings.Override(settings);
        Engine.Debug.Logged += e => Log.Add(e.Message);
    }

    public GameHost Host { get; }

    public List<string> Log { get; } = [];

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60) + 1);

    /// <summary>Presses and lifts finger 0 at a device-pixel point (origin bottom left), then lets the frames handle it.</summary>
    public void Tap(Vector2 at)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, at));
        Host.RunFrames(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
