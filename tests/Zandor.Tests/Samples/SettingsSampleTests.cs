/*
 * Follows the settings sample from its controls to the stored value and back. The first test reads
 * the presenter's model and the view side by side: taps must change both, the status line must
 * tell whether anything is unsaved, and a reopened scene must show what was saved. The theory goes
 * past the page and stores bad values directly to see what loading makes of them.
 */
using System.Numerics;
using Engine;
using Zandor.Samples.Settings;

namespace Zandor.Tests.Samples;

public sealed class SettingsSampleTests : IDisposable
{
    private readonly SampleDriver driver = new();

    [Fact]
    public void The_presenter_saves_the_changed_values_and_the_page_shows_them_again_after_a_restart()
    {
        driver.Open(SettingsSample.Name);
        var view = View();
        var model = SampleDriver.Find<SettingsPresenter>("Settings View").Model;
        // Nothing is stored yet, so these are the defaults, and the page counts them as saved
        // although no data exists.
        Assert.Equal((0.8f, true, "en"), (model.Volume.Value, model.Vibration.Value, model.Language.Value));
        Assert.Equal("80%", view.volumeValue.Value);
        Assert.Equal(SettingsPresenter.SavedMessage, view.status.Value);
        Assert.False(SampleSettingsData.IsExist);

        // a press at the track's left end sets the lowest volume
        var track = view.volume.RectTransform.ScreenRect;
        // The driver's own Tap would press the centre, so this press is scripted by hand. It lands
        // 2 units inside the edge to hit the track, yet the volume must come out as exactly 0.
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, new Vector2(track.X + 2, track.Center.Y)));
        driver.Host.RunFrames(3);
        driver.Tap(view.vibration);
        driver.Tap(view.languageButtons[1]);
        Assert.Equal((0f, false, "ja"), (model.Volume.Value, model.Vibration.Value, model.Language.Value));
        Assert.Equal("0%", view.volumeValue.Value);
        Assert.Equal("Japanese", view.languageValue.Value);
        Assert.Equal(SettingsPresenter.UnsavedMessage, view.status.Value);

        driver.Tap(view.saveButton);
        Assert.Equal(SettingsPresenter.SavedMessage, view.status.Value);
        var stored = SampleSettingsData.Load();
        Assert.Equal((0f, false, "ja"), (stored.Volume, stored.Vibration, stored.Language));

        // The stored language is "ja", so choosing the other one makes the page differ from the
        // store.
        driver.Tap(view.languageButtons[0]);
        Assert.Equal(SettingsPresenter.UnsavedMessage, view.status.Value);
        driver.Tap(view.languageButtons[1]);
        Assert.Equal(SettingsPresenter.SavedMessage, view.status.Value); // back to what is stored: nothing to save

        driver.Open(SettingsSample.Name);
        // Opening the scene again replaces the view, so the old reference cannot be used for the
        // values read back.
        view = View();
        Assert.Equal(("0%", false, "Japanese"), (view.volumeValue.Value, view.vibration.IsOn, view.languageValue.Value));
    }

    /// <summary>
    /// Each row has a single bad field. The second one's volume of 0.5 is valid but still comes
    /// back as 0.8, because one bad field discards the whole record.
    /// </summary>
    [Theory]
    [InlineData("{\"Volume\":1.5,\"Vibration\":true,\"Language\":\"en\"}")]
    [InlineData("{\"Volume\":0.5,\"Vibration\":true,\"Language\":\"xx\"}")]
    public void Stored_settings_that_cannot_be_ones_the_page_saved_give_the_defaults(string json)
    {
        driver.Open(SettingsSample.Name);
        var data = System.Text.Json.JsonSerializer.Deserialize<SampleSettingsData>(json) ?? new SampleSettingsData();
        data.Save();

        var loaded = SampleSettingsData.Load();

        Assert.Equal((0.8f, true, "en"), (loaded.Volume, loaded.Vibration, loaded.Language));
    }

    public void Dispose() => driver.Dispose();

    private static SettingsView View() => SampleDriver.Find<SettingsView>("Settings View");
}
