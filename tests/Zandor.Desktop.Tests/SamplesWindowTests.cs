using Engine;
using Engine.Raylib;
using Engine.Raylib.Tests.UI;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Platform;
using Platform.Devices;
using Zandor.Samples;

namespace Zandor.Desktop.Tests;

/// <summary>
/// The framework samples in a real window: the menu opens every sample with the real pointer and
/// each back button returns to it; pictures of the menu and every sample on the phone and the notch
/// profiles are kept in "samples" beside the test binaries for a person to look at.
/// </summary>
public sealed class SamplesWindowTests : IDisposable
{
    private const int WindowHeight = 900;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "samples");
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = [];
    private GameHost? host;
    private RaylibBackend? window;
    private UiOverlay? overlay;
    private IDisposable? pointer;

    [PointerFact]
    public void A_real_click_opens_every_sample_from_the_menu_and_its_back_button_returns_to_the_menu()
    {
        var id = Open(DeviceProfiles.Android, "samples-window-test", hidden: false);

        foreach (var entry in SamplesMenu.Entries)
        {
            Click(id, Control(entry.Scene));
            StepsUntil(() => IsOpen(entry.Scene));
            Assert.True(IsOpen(entry.Scene), $"{entry.Title} did not open");
            Click(id, Control("Back"));
            StepsUntil(() => IsOpen(SamplesMenu.Name));
            Assert.True(IsOpen(SamplesMenu.Name), $"the back button of {entry.Title} did not return to the menu");
        }
        Assert.Empty(errors);
    }

    [WindowFact]
    public void Pictures_of_the_menu_and_every_sample_on_the_phone_and_the_notch_profiles()
    {
        foreach (var device in new[] { DeviceProfiles.Android, DeviceProfiles.IPhoneNotch })
        {
            Open(device, "samples-pictures", hidden: true);
            Shot(device, SamplesMenu.Name);
            foreach (var entry in SamplesMenu.Entries)
            {
                SceneManager.LoadSceneAsync(entry.Scene);
                StepsUntil(() => IsOpen(entry.Scene));
                Steps(3);
                Assert.True(IsOpen(entry.Scene));
                // every control of the page lies inside the safe area: nothing under a notch or off the screen (rows of a scroll view scroll into it)
                foreach (var control in SceneObject.Find("Content")!.GetComponentsInChildren<Selectable>().Where(c => c.GetComponentInParent<ScrollRect>() == null))
                    Assert.True(Screen.SafeArea.Contains(control.RectTransform.ScreenRect.Center), $"{entry.Title}: {control.Name} lies outside the safe area");
                Shot(device, entry.Scene);
            }
            // and the assets page with everything loaded: the counts, the loaders' textures and the log
            SceneManager.LoadSceneAsync(AssetsSample.Name);
            StepsUntil(() => IsOpen(AssetsSample.Name));
            var assets = SceneObject.Find("Assets Sample Director")!.GetComponent<AssetsSampleDirector>()!;
            Input.Play(new ScriptedInput().Tap(Time.FrameCount, assets.loadButton.RectTransform.ScreenRect.Center));
            StepsUntil(() => assets.Answers == AssetsSampleDirector.LoadsPerPress);
            Steps(3);
            Assert.Empty(assets.Problems);
            Shot(device, AssetsSample.Name + "-loaded");
            Close();
        }
        Assert.Empty(errors);
    }

    private static bool IsOpen(string scene) => SceneManager.ActiveScene.Name == scene && !SceneManager.IsBusy && SceneObject.Find("Content") != null;

    private static Selectable Control(string objectName) =>
        SceneObject.Find(objectName)?.GetComponent<Selectable>() ?? throw new InvalidOperationException($"no control \"{objectName}\"");

    /// <summary>Starts the samples menu on <paramref name="device"/> in a window, as <c>--scene Samples</c> does; gives the window's id when visible.</summary>
    private string Open(DeviceProfile device, string title, bool hidden)
    {
        if (!hidden) pointer = PointerDriver.Exclusive();
        host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false, Device = device });
        PlatformServices.Reset();
        Debug.Logged += entry =>
        {
            if (entry.Level >= LogLevel.Error) errors.Add(entry.Message);
        };
        GameScenes.Register();
        window = new RaylibBackend(host, new RaylibBackendOptions { Hidden = hidden, WindowHeight = WindowHeight, Title = title });
        overlay = new UiOverlay(window);
        host.Start(SamplesMenu.Name);
        string? id = null;
        for (var i = 0; i < 600 && !(IsOpen(SamplesMenu.Name) && (hidden || id != null)); i++)
        {
            window.Step();
            if (!hidden) id ??= PointerDriver.FindWindow(title);
        }
        Steps(3);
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

    private void Click(string id, Selectable control)
    {
        var center = control.RectTransform.ScreenRect.Center;
        var box = window!.Letterbox;
        PointerDriver.MoveTo(id, box.X + (int)(center.X * box.Width / box.PictureWidth), box.Y + (int)((box.PictureHeight - center.Y) * box.Height / box.PictureHeight));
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
