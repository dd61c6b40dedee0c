using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Tests.UI;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;
using Nimbo;
using Platform;
using Platform.DevConsole;
using Platform.Devices;
using Platform.Settings;

namespace Zandor.Desktop.Tests;

/// <summary>
/// The developer tools in a real window over the running game: the console opened with the real
/// pointer, the log viewer opened by a real drag, and pictures of every tool on the phone and the
/// notch profiles, kept in "devtools" beside the test binaries for a person to look at.
/// </summary>
public sealed class DevToolsWindowTests : IDisposable
{
    private const int WindowHeight = 900;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "devtools");
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = [];
    private GameHost? host;
    private RaylibBackend? window;
    private UiOverlay? overlay;
    private IDisposable? pointer;

    private static DevConsoleView Console => DevConsole.View!;

    [PointerFact]
    public void A_real_click_on_the_trigger_opens_the_console_and_its_options_page_shows_the_eight_options_and_the_samples_button()
    {
        var id = Open(DeviceProfiles.Android, "devtools-console-test", hidden: false);

        Click(id, Console.TriggerButton);
        StepsUntil(() => Console.IsOpen);
        Assert.True(Console.IsOpen);
        Click(id, Console.TabButtons[(int)DevConsoleTab.Options]);
        StepsUntil(() => Console.CurrentTab == DevConsoleTab.Options);

        Assert.Equal(DevConsoleTab.Options, Console.CurrentTab);
        Assert.Equal(
            ["DeleteSaveData", "バナー非表示", "リセット", "ステージ１へ", "ステージ２へ", "ステージ３へ", "Loading表示", "Loading非表示", "Samples"],
            Console.Options!.Buttons.Select(b => b.Label));
        Assert.All(Console.Options.Buttons, b => Assert.True(b.Button.SceneObject.ActiveInHierarchy));
        Assert.Empty(errors);
    }

    [PointerFact]
    public void A_real_drag_from_the_left_edge_to_the_right_edge_opens_the_log_viewer_on_BasicLog()
    {
        var id = Open(DeviceProfiles.Android, "devtools-viewer-test", hidden: false);
        var viewer = LogViewer.Instance!;
        Assert.NotEmpty(NimboDebug.BasicLogObject.Logs);

        PointerDriver.MoveTo(id, WindowX(20), WindowY(1000));
        Steps(3);
        PointerDriver.Press();
        StepsUntil(() => viewer.IsLeftOver);
        foreach (var x in new[] { 300, 600, 900, 1060 })
        {
            PointerDriver.MoveTo(id, WindowX(x), WindowY(1000));
            Steps(2);
        }
        StepsUntil(() => viewer.IsShowLog);
        PointerDriver.Release();
        Steps(3);

        Assert.True(viewer.IsShowLog);
        Assert.Equal(NimboDebug.BasicLogName, viewer.ShowLog!.LogName);
        Assert.Contains("LogName: BasicLog", viewer.ShowLog.Output);
        Assert.Empty(errors);
    }

    [WindowFact]
    public void Pictures_of_the_console_the_viewer_and_the_debug_menu_on_the_phone_and_the_notch_profiles()
    {
        foreach (var device in new[] { DeviceProfiles.Android, DeviceProfiles.IPhoneNotch })
        {
            Open(device, "devtools-pictures", hidden: true);
            Shot(device, "trigger");
            Console.Open(DevConsoleTab.Logs);
            Steps(2);
            Shot(device, "console-logs");
            Console.SelectTab(DevConsoleTab.Options);
            Steps(2);
            Shot(device, "console-options");
            Console.SelectTab(DevConsoleTab.System);
            Steps(2);
            Shot(device, "console-system");
            Console.Close();

            LogViewer.Instance!.Reset();
            Input.Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(20, 900), new Vector2(Screen.Width - 20, 900), frames: 10));
            Steps(14);
            Assert.True(LogViewer.Instance.IsShowLog);
            Shot(device, "log-viewer");
            LogViewer.Instance.Reset();

            var menu = DebugMenuBase.Show();
            var group = menu.AddGroup("Tuning");
            var (level, speed, fog) = (3, 1.5f, true);
            menu.AddButtonContent(group, "Say hello", static () => NimboDebug.Log("hello"));
            menu.AddIntContent(group, "Level", () => level, v => level = v, 0, 10);
            menu.AddFloatContent(group, "Speed", () => speed, v => speed = v, 0, 5);
            menu.AddBoolContent(group, "Fog", () => fog, v => fog = v);
            Steps(3);
            Shot(device, "debug-menu");
            Close();
        }
        Assert.Empty(errors);
    }

    /// <summary>Starts the game on <paramref name="device"/> in a window and runs it to the title screen; gives the window's id when visible.</summary>
    private string Open(DeviceProfile device, string title, bool hidden)
    {
        if (!hidden) pointer = PointerDriver.Exclusive();
        host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false, Device = device });
        PlatformServices.Reset();
        var settings = new PlatformSettings();
        settings.consent.answer = "allow";
        PlatformSettings.Override(settings);
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) errors.Add(entry.Message);
        };
        GameScenes.Register();
        GameTemplates.Register();
        window = new RaylibBackend(host, new RaylibBackendOptions { Hidden = hidden, WindowHeight = WindowHeight, Title = title });
        overlay = new UiOverlay(window);
        host.Start(GameScenes.FirstScene);
        string? id = null;
        for (var i = 0; i < 600 && !(MainGameModel.Instance.State == GameState.Title && SequenceManager.Instance.CurrentScene != null && (hidden || id != null)); i++)
        {
            window.Step();
            if (!hidden) id ??= PointerDriver.FindWindow(title);
        }
        Steps(60); // the curtain lifts
        Assert.NotNull(DevConsole.View);
        return id ?? (hidden ? "" : throw new InvalidOperationException($"window \"{title}\" not found"));
    }

    private void Close()
    {
        overlay?.Dispose();
        window?.Dispose();
        host?.Dispose();
        pointer?.Dispose();
        (overlay, window, host, pointer) = (null, null, null, null);
    }

    private int WindowX(float deviceX)
    {
        var box = window!.Letterbox;
        return box.X + (int)(deviceX * box.Width / box.PictureWidth);
    }

    private int WindowY(float deviceY)
    {
        var box = window!.Letterbox;
        return box.Y + (int)((box.PictureHeight - deviceY) * box.Height / box.PictureHeight);
    }

    private void Click(string id, Selectable control)
    {
        var center = control.RectTransform.ScreenRect.Center;
        PointerDriver.MoveTo(id, WindowX(center.X), WindowY(center.Y));
        Steps(3);
        PointerDriver.Press();
        StepsUntil(() => control.IsPointerDown);
        PointerDriver.Release();
        // the click lands with the release; a release still on its way would leave the control pressed
        StepsUntil(() => control.IsDestroyed || !control.IsPointerDown);
        Steps(4);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, for half a minute of real time at most: a busy X
    /// server (or a busy machine running xdotool) can be seconds late to deliver, and a bound in frames
    /// would let a release overtake the press it follows.
    /// </summary>
    private void StepsUntil(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(30)) Steps(1);
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            window!.Step();
            Thread.Sleep(10); // let the X server deliver the pointer events between frames
        }
    }

    private static void Shot(DeviceProfile device, string name)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture()!;
        Directory.CreateDirectory(ShotFolder);
        File.WriteAllBytes(Path.Combine(ShotFolder, $"{device.Name}-{name}.png"), shot.EncodeToPng());
    }

    public void Dispose()
    {
        Close();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
