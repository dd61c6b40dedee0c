/*
 * Checks the showcase scene's UI on a headless host by finding the controls under its one canvas,
 * tapping or setting them, and reading the effect on other components. Input takes effect only
 * when frames run, so each tap or pointer move is followed by frames before anything is asserted.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zandor.Samples.Showcase;

namespace Zandor.Tests.Samples;

public sealed class ShowcaseUiTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_showcase_ui_has_its_controls_working_headless_and_an_imgui_window()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false });
        ShowcaseScene.Register();
        host.Start(ShowcaseScene.Name);
        host.RunFrames(3);

        var canvas = Assert.Single(Canvas.All);
        var root = canvas.SceneObject;
        var texts = root.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.Value.Contains("<color=") && t.Value.Contains("スライム"));
        Assert.Contains(root.GetComponentsInChildren<Image>(), i => i.Sprite != null && i.Type == ImageType.Sliced);
        // Each of these lookups demands exactly one control of its kind, so adding a second
        // button, slider or toggle to the scene fails the test here.
        var button = Assert.Single(root.GetComponentsInChildren<Button>());
        var slider = Assert.Single(root.GetComponentsInChildren<Slider>());
        var toggle = Assert.Single(root.GetComponentsInChildren<Toggle>());
        var disc = root.GetComponentsInChildren<Image>().Single(i => i.Type == ImageType.Filled);
        var wave = root.GetComponentInChildren<WavingText>()!;
        Assert.True(wave.Enabled);

        Tap(host, button.RectTransform.ScreenRect.Center);
        Assert.Contains(texts, t => t.Value == "Taps: <color=#7CFC9A>1</color>");
        Tap(host, toggle.RectTransform.ScreenRect.Center);
        Assert.False(wave.Enabled);
        // The value is set from code and no frame runs before the check, so the disc has to follow
        // the slider at once.
        slider.Value = 0.25f;
        Assert.Equal(0.25f, disc.FillAmount);

        // the debug window is an immediate-mode window: the pointer over it counts as over the UI
        var window = SceneObject.Find("Debug Window")!.GetComponent<ShowcaseDebugWindow>()!.window;
        // The window's rectangle counts y from the top and the pointer from the bottom, hence the
        // flip: on a screen 1000 high, a centre at 200 becomes 800.
        Input.Enqueue(InputEvent.Move(new Vector2(window.Center.X, Screen.Height - window.Center.Y)));
        host.RunFrames(1);
        Assert.True(EventSystem.IsPointerOverUi(0));
    }

    private static void Tap(GameHost host, Vector2 at)
    {
        // The tap is scripted from the current frame on, and the three frames let it play out
        // before the caller looks at the result.
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, at));
        host.RunFrames(3);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
