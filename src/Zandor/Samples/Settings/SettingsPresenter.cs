using Engine;
using R3;

namespace Zandor.Samples.Settings;

/// <summary>
/// The settings page's presenter: shows the model's values in the view as they change, writes the
/// view's changes into the model and saves the model when asked.
/// </summary>
public sealed class SettingsPresenter : Component
{
    public const string UnsavedMessage = "Changed: press Save to keep it.";
    public const string SavedMessage = "Saved with the encrypted records.";

    public SettingsView view = null!;

    /// <summary>The model presented; loaded from the stored settings when the page starts.</summary>
    public SettingsModel Model { get; private set; } = null!;

    protected override void Start()
    {
        Model = SettingsModel.Load();
        Model.Volume.Subscribe(view.ShowVolume).AddTo(this);
        Model.Vibration.Subscribe(view.ShowVibration).AddTo(this);
        Model.Language.Subscribe(ShowLanguage).AddTo(this);
        Model.HasUnsavedChanges.Subscribe(unsaved => view.ShowStatus(unsaved ? UnsavedMessage : SavedMessage)).AddTo(this);

        view.VolumeChanged.Subscribe(value => Model.Volume.Value = value).AddTo(this);
        view.VibrationChanged.Subscribe(on => Model.Vibration.Value = on).AddTo(this);
        view.LanguageChosen.Subscribe(index => Model.Language.Value = SettingsModel.Languages[index].Code).AddTo(this);
        view.SaveClicked.Subscribe(_ => Model.Save()).AddTo(this);
    }

    private void ShowLanguage(string code)
    {
        var index = Math.Max(0, SettingsModel.LanguageIndex(code));
        view.ShowLanguage(index, SettingsModel.Languages[index].DisplayName);
    }

    protected override void OnDestroy() => Model?.Dispose();
}
