using Engine;
using Engine.Raylib;
using Engine.Raylib.Tests.UI;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.UI;
using Platform;
using Platform.Devices;
using Platform.Settings;

namespace Zandor.Desktop.Tests;

/// <summary>
/// What the tests of a real game window share: opening the window on a device profile, stepping its
/// frames, clicking a control with the real pointer, and pictures kept in <paramref name="shotFolderName"/>
/// beside the test binaries. Errors the game logs are collected for the test to check.
/// </summary>
public abstract class WindowTestDriver(string shotFolderName) : IDisposable
{
    private const int WindowHeight = 900;
    private readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, shotFolderName);
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));
    private GameHost? host;
    private RaylibBackend? window;
    private UiOverlay? overlay;
    private IDisposable? pointer;

    protected List<string> Errors { get; } = [];

    /// <summary>
    /// Starts <paramref name="firstScene"/> on <paramref name="device"/> in a window (after <paramref name="prepare"/>,
    /// which registers what the scene needs) and steps until <paramref name="ready"/>; gives the window's id when visible.
    /// </summary>
    protected string OpenWindow(DeviceProfile device, string title, bool hidden, string firstScene, Action prepare, Func<bool> ready)
    {
        if (!hidden) pointer = PointerDriver.Exclusive();
        host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false, Device = device });
        PlatformServices.Reset();
        prepare();
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) Errors.Add(entry.Message);
        };
        GameScenes.Register();
        window = new RaylibBackend(host, new RaylibBackendOptions { Hidden = hidden, WindowHeight = WindowHeight, Title = title });
        overlay = new UiOverlay(window);
        host.Start(firstScene);
        string? id = null;
        for (var i = 0; i < 600 && !(ready() && (hidden || id != null)); i++)
        {
            window.Step();
            if (!hidden) id ??= PointerDriver.FindWindow(title);
        }
        return id ?? (hidden ? "" : throw new InvalidOperationException($"window \"{title}\" not found"));
    }

    /// <summary>
    /// Starts the game on <paramref name="device"/> in a window, the tracking consent answered, and runs it
    /// until the title screen shows with the curtain lifted; gives the window's id when visible.
    /// </summary>
    protected string OpenGameAtTitle(DeviceProfile device, string title, bool hidden)
    {
        var id = OpenWindow(device, title, hidden, GameScenes.FirstScene, static () =>
        {
            var settings = new PlatformSettings();
            settings.consent.answer = "allow";
            PlatformSettings.Override(settings);
            GameTemplates.Register();
        }, static () => MainGameModel.Instance.State == GameState.Title && SequenceManager.Instance.CurrentScene != null);
        Steps(60); // the curtain lifts
        return id;
    }

    protected void Close()
    {
        overlay?.Dispose();
        window?.Dispose();
        host?.Dispose();
        pointer?.Dispose();
        (overlay, window, host, pointer) = (null, null, null, null);
    }

    protected int WindowX(float deviceX)
    {
        var box = window!.Letterbox;
        return box.X + (int)(deviceX * box.Width / box.PictureWidth);
    }

    protected int WindowY(float deviceY)
    {
        var box = window!.Letterbox;
        return box.Y + (int)((box.PictureHeight - deviceY) * box.Height / box.PictureHeight);
    }

    /// <summary>A real click on the middle of <paramref name="control"/>; a control the press destroys ends the wait for it.</summary>
    protected void Click(string id, Selectable control)
    {
        var center = control.RectTransform.ScreenRect.Center;
        PointerDriver.MoveTo(id, WindowX(center.X), WindowY(center.Y));
        Steps(3);
        PointerDriver.Press();
        StepsUntil(() => control.IsDestroyed || control.IsPointerDown);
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
    protected void StepsUntil(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(30)) Steps(1);
    }

    protected void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            window!.Step();
            Thread.Sleep(10); // let the X server deliver the pointer events between frames
        }
    }

    protected void Shot(DeviceProfile device, string name)
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture()!;
        Directory.CreateDirectory(shotFolder);
        File.WriteAllBytes(Path.Combine(shotFolder, $"{device.Name}-{name}.png"), shot.EncodeToPng());
    }

    public void Dispose()
    {
        Close();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
