using System.Globalization;
using Engine;
using Engine.UI;
using R3;

namespace Zandor.Samples.Settings;

/// <summary>
/// The settings page's view: it shows what it is told and reports what the user does, with no
/// logic of its own. The presenter connects it to the model.
/// </summary>
public sealed class SettingsView : Component
{
    public Slider volume = null!;
    public Text volumeValue = null!;
    public Toggle vibration = null!;
    public Button[] languageButtons = [];
    public Text languageValue = null!;
    public Button saveButton = null!;
    public Text status = null!;

    public Observable<float> VolumeChanged => volume.OnValueChanged;

    public Observable<bool> VibrationChanged => vibration.OnValueChanged;

    /// <summary>The index of the language button pressed.</summary>
    public Observable<int> LanguageChosen =>
        Observable.Merge(languageButtons.Select(static (button, index) => SampleScreen.Clicks(button).Select(_ => index)));

    public Observable<Unit> SaveClicked => SampleScreen.Clicks(saveButton);

    public void ShowVolume(float value)
    {
        volume.SetValueWithoutNotify(value);
        volumeValue.Value = string.Create(CultureInfo.InvariantCulture, $"{value * 100:0}%");
    }

    public void ShowVibration(bool on) => vibration.SetIsOnWithoutNotify(on);

    /// <summary>Names the language and marks its button.</summary>
    public void ShowLanguage(int index, string displayName)
    {
        languageValue.Value = displayName;
        for (var i = 0; i < languageButtons.Length; i++)
            if (languageButtons[i].TargetGraphic is { } face) face.Color = i == index ? SampleScreen.Accent : PopupLook.No;
    }

    public void ShowStatus(string text) => status.Value = text;
}
