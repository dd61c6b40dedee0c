using Engine;
using Engine.Audio;
using Engine.Catalog;
using Engine.Raylib;
using Engine.Raylib.Audio;
using Engine.Raylib.UI;
using Engine.Scenes;
using Nimbo;
using Nimbo.Text;
using Platform;
using Platform.Devices;
using Platform.Settings;
using Zandor.Samples;

namespace Zandor.Desktop;

public static class Program
{
    /// <summary>The boot's first frames, which run most of the code for the first time.</summary>
    private const int BootFrames = 3;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var pathProblem = (options.DataDirectory == null ? null : OptionPaths.DataDirectoryProblem(options.DataDirectory))
            ?? (options.Screenshot == null ? null : OptionPaths.ScreenshotProblem(options.Screenshot));
        if (pathProblem != null)
        {
            Console.Error.WriteLine($"error: {pathProblem}");
            return 2;
        }
        var device = options.Device == null ? DeviceProfiles.Android : DeviceProfiles.Find(options.Device)!;
        if (options.Gpu != null) device = device with { GraphicsDevice = options.Gpu };
        // the window library crashes the process when it reaches no display: say so instead
        if (!options.Headless && DisplayCheck.Problem is { } noWindow)
        {
            Console.Error.WriteLine($"error: {noWindow}; run with --headless, or under xvfb-run");
            return 1;
        }
        // lanes side by side: the first rehearses the reads of the settings, the text table and the
        // stages that the set-up makes once the window is open; the others compile, so the boot's
        // second frame (which runs the game, the framework, the engine and the platform services for
        // the first time) finds most of them compiled; the physics is first needed with the first
        // stage's field. The game's and the engine's lanes go on to the generic code they name (the
        // stage's reactive chains, lists and async methods over their own types); with every lane
        // doing so the start took about a tenth of a second longer
        CodeWarmUp.StartOnce(
            (StartupRehearsal.Run, [], false),
            (BootRehearsal.Run, [typeof(GameScenes).Assembly], true),
            (AssetCatalog.RehearseRead, [typeof(GameHost).Assembly], true),
            (BootRehearsal.PrepareGenerics, [typeof(NimboDebug).Assembly, typeof(Nimbo.Network.HttpData).Assembly], false),
            (ReactiveRehearsal.Run, [typeof(PlatformServices).Assembly, typeof(RaylibBackend).Assembly, typeof(R3.Observable).Assembly], false),
            (PhysicsRehearsal.Run, [typeof(Jitter2.World).Assembly], false));
        try
        {
            var code = Run(options, device);
            // the host's last save has run: what is still pending is lost with the run
            if (PlayerPrefs.SaveProblem is { } unsaved) Console.Error.WriteLine($"warning: progress could not be saved and is lost with this run ({unsaved})");
            return code;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: {e.Message.ReplaceLineEndings(" ")}");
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
        // the window opens before the game's set-up: the time it spends in the window library and the
        // graphics driver is time the warm-up lanes use to prepare that set-up's code and reads
        var screenTexts = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var window = options.Headless || options.ApiCheck ? null : new RaylibBackend(host, new RaylibBackendOptions
        {
            FrameRateCap = options.FrameRate,
            Characters = screenTexts.Task,
        });
        PlatformServices.Reset(); // a fresh app start: no ad, consent or analytics state from an earlier run in this process
        if (options.Release) BasicConfig.OverrideDebugMode(false);
        NimboDebug.MirrorToStandardError = options.Log;
        GameTexts.UseLanguage(options.Language ?? device.Language ?? GameTexts.DefaultLanguage);
        // the screens' texts get their glyphs in the background, before the first frame draws any
        screenTexts.SetResult(string.Concat(TextManager.TextList?.Texts ?? []));
        if (options.Ads != null || options.Consent != null || options.Offline)
        {
            var settings = PlatformSettings.Current;
            if (options.Ads is { } ads) settings.ads.Apply(ads);
            if (options.Consent is { } consent) settings.consent.answer = consent;
            if (options.Offline) settings.network.reachability = "none";
            PlatformSettings.Override(settings);
        }
        if (options.ApiCheck) return ApiCheck.Run(host, Console.Out);
        if (options.BundleServer is { } bundleServer) SampleScenes.UseBundleServer(bundleServer);
        GameScenes.Register();
        GameTemplates.Register();
        host.Start(options.Scene ?? GameScenes.FirstScene);
        if (options.Autoplay is { } autoplay) AutoplayBot.Create(autoplay);
        if (options.Autoplay != null || options.Stages != null) ReportStages(options.Stages);
        using var ui = window == null ? null : new UiOverlay(window);
        // the window plays sound when a device opens; headless runs keep the silent clock
        if (window != null) AudioSystem.Backend = RaylibAudio.CreateBackend(deviceDetails: options.Log);
        var stats = new FrameStats();
        while (!Application.IsQuitRequested)
        {
            if (options.Frames is { } frames && host.Frame >= frames) break;
            if (options.Seconds is { } seconds && Time.TimeAsDouble >= seconds) break;
            stats.BeginFrame();
            if (window == null) host.Tick();
            else if (!window.Step()) break;
            stats.EndFrame(window?.LastRenderTime ?? default, window?.LastPresentTime ?? default, window?.LastWaitTime ?? default);
            if (stats.Frames == BootFrames) CodeWarmUp.BootShown();
        }
        if (options.Screenshot != null) window!.SaveScreenshot(options.Screenshot);
        if (options.Stats) Console.WriteLine(stats.Format());
        return 0;
    }

    /// <summary>Prints a line for every stage result; after <paramref name="limit"/> of them the run ends.</summary>
    private static void ReportStages(int? limit)
    {
        var ended = 0;
        StageResultRecorder.Create().StageEnded += result =>
        {
            Console.WriteLine(result.Format());
            if (++ended == limit) Application.Quit();
        };
    }
}
