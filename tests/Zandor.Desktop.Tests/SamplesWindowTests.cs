using Engine;
using Engine.Raylib.Tests.UI;
using Engine.Scenes;
using Engine.UI;
using Platform.Devices;
using Zandor.Samples;
using Zandor.Samples.Assets;

namespace Zandor.Desktop.Tests;

/// <summary>
/// The framework samples in a real window: the menu opens every sample with the real pointer and
/// each back button returns to it; pictures of the menu and every sample on the phone and the notch
/// profiles are kept in "samples" beside the test binaries for a person to look at.
/// </summary>
public sealed class SamplesWindowTests() : WindowTestDriver("samples")
{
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
        Assert.Empty(Errors);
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
        Assert.Empty(Errors);
    }

    private static bool IsOpen(string scene) => SceneManager.ActiveScene.Name == scene && !SceneManager.IsBusy && SceneObject.Find("Content") != null;

    private static Selectable Control(string objectName) =>
        SceneObject.Find(objectName)?.GetComponent<Selectable>() ?? throw new InvalidOperationException($"no control \"{objectName}\"");

    /// <summary>Starts the samples menu on <paramref name="device"/> in a window, as <c>--scene Samples</c> does; gives the window's id when visible.</summary>
    private string Open(DeviceProfile device, string title, bool hidden)
    {
        var id = OpenWindow(device, title, hidden, SamplesMenu.Name, static () => { }, static () => IsOpen(SamplesMenu.Name));
        Steps(3);
        return id;
    }
}
