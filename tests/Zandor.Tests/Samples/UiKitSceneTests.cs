/*
 * Runs the UI kit scene on a notched phone profile and follows its chain of popups: a welcome
 * opens by itself, its yes button replaces it with a thank-you and a confetti burst, and closing
 * that leaves nothing open. The children of the popup manager's holder tell which popups are open.
 * The templates and the scene have to be registered before the host starts the scene.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Devices;
using Zandor.Samples.UiKit;

namespace Zandor.Tests.Samples;

public sealed class UiKitSceneTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void On_the_notch_phone_the_kit_fits_its_panel_labels_its_version_and_its_popups_and_confetti_work()
    {
        using var host = new GameHost(new GameHostOptions
        {
            DataDirectory = dataDirectory,
            EchoLog = false,
            Device = DeviceProfiles.IPhoneNotch,
            Version = "3.1.4",
        });
        Platform.PlatformServices.Reset();
        GameTemplates.Register();
        UiKitScene.Register();
        host.Start(UiKitScene.Name);
        host.RunFrames(3);

        var panel = SceneObject.Find("Safe Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        // The panel must match the safe area at both its lower and upper edge; the tolerance only
        // absorbs rounding.
        Assert.Equal(Screen.SafeArea.Y, panel.Y, 0.01f);
        Assert.Equal(Screen.SafeArea.YMax, panel.YMax, 0.01f);
        Assert.Equal("Ver.3.1.4(#)", SceneObject.Find("Version")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, PopupManager.Instance.popupHolderTr.ChildCount);

        // The welcome is not there after the first three frames, so the test waits up to 120 more
        // for it.
        Assert.True(host.RunUntil(() => PopupManager.Instance.popupHolderTr.ChildCount == 1, 120));
        var welcome = PopupManager.Instance.popupHolderTr.GetChild(0).SceneObject.GetComponent<YesNoPopup>()!;
        Assert.Equal(UiKitScene.WelcomeMessage, welcome.messageText.Value);
        host.RunFrames(20);
        Tap(host, welcome.yesButton);

        Assert.False(welcome.Exists());
        // The thank-you is now the holder's first child, which also shows that the welcome has
        // left the holder and not merely been hidden.
        var thanks = PopupManager.Instance.popupHolderTr.GetChild(0).SceneObject.GetComponent<OkPopup>()!;
        Assert.NotNull(thanks);
        Assert.NotNull(SceneObject.Find("Confetti Burst"));
        // the burst's flakes live at most 1.8 s; then it is gone by itself
        Assert.True(host.RunUntil(() => SceneObject.Find("Confetti Burst") == null, 150));

        Tap(host, thanks.closeButton);
        Assert.Equal(0, PopupManager.Instance.popupHolderTr.ChildCount);
        // each press played the select effect; its clip comes from the catalog, read off the main thread
        var channels = SoundManager.Instance!.SceneObject.GetComponents<Engine.Audio.AudioSource>();
        // The limit is a time span and not a frame count, because a load on another thread does
        // not keep pace with the frames. Which channel plays the clip does not matter.
        Assert.True(host.RunUntil(() => channels.Any(c => c.IsPlaying && c.Clip?.Name == nameof(SE.Select)), TimeSpan.FromSeconds(10)));
    }

    private static void Tap(GameHost host, Button button)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, button.RectTransform.ScreenRect.Center));
        host.RunFrames(3);
    }
}
