using Engine;
using Nimbo;
using Platform.Devices;

namespace Zandor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        var device = DeviceProfiles.Android;
        if (options.Device != null && (device = DeviceProfiles.Find(options.Device)!) == null)
        {
            Console.Error.WriteLine($"error: unknown device \"{options.Device}\" (known: {DeviceProfiles.Names})");
            return 2;
        }
        if (!options.Headless)
        {
            Console.Error.WriteLine("error: the window is not available in this build yet; run with --headless");
            return 1;
        }
        try
        {
            return Run(options, device);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    private static int Run(CommandLine options, DeviceProfile device)
    {
        using var host = new GameHost(new GameHostOptions
        {
            DataDirectory = options.DataDirectory,
            Device = device,
            Version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
        });
        if (options.Release) BasicConfig.OverrideDebugMode(false);
        NimboDebug.MirrorToStandardError = options.Log;
        GameScenes.Register();
        host.Start(GameScenes.FirstScene);
        var stats = new FrameStats();
        while (!Application.IsQuitRequested)
        {
            if (options.Frames is { } frames && host.Frame >= frames) break;
            if (options.Seconds is { } seconds && Time.TimeAsDouble >= seconds) break;
            stats.BeginFrame();
            host.Tick();
            stats.EndFrame();
        }
        if (options.Stats) Console.WriteLine(stats.Format());
        return 0;
    }
}
