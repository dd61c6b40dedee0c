using R3;

namespace Zandor.Samples.Settings;

/// <summary>
/// The settings page's model: the values as reactive properties, whether they differ from what is
/// stored, and saving them with the encrypted records. It knows nothing of the view.
/// </summary>
public sealed class SettingsModel : IDisposable
{
    public static IReadOnlyList<SettingsLanguage> Languages { get; } = [new("en", "English"), new("ja", "Japanese"), new("fr", "French")];

    private readonly SampleSettingsData data;
    private readonly ReactiveProperty<bool> hasUnsavedChanges = new();
    private readonly IDisposable watch;

    public SettingsModel(SampleSettingsData data)
    {
        this.data = data;
        Volume = new ReactiveProperty<float>(data.Volume);
        Vibration = new ReactiveProperty<bool>(data.Vibration);
        Language = new ReactiveProperty<string>(data.Language);
        // a value set back to what is stored leaves no change to save
        watch = Observable.Merge(Volume.AsUnitObservable(), Vibration.AsUnitObservable(), Language.AsUnitObservable())
            .Subscribe(_ => hasUnsavedChanges.Value = !IsStored());
    }

    /// <summary>Sound volume, 0 to 1.</summary>
    public ReactiveProperty<float> Volume { get; }

    public ReactiveProperty<bool> Vibration { get; }

    /// <summary>Code of one of <see cref="Languages"/>.</summary>
    public ReactiveProperty<string> Language { get; }

    public ReadOnlyReactiveProperty<bool> HasUnsavedChanges => hasUnsavedChanges;

    /// <summary>The model of the stored settings, or of the defaults when none are stored.</summary>
    public static SettingsModel Load() => new(SampleSettingsData.Load());

    public static int LanguageIndex(string code)
    {
        for (var i = 0; i < Languages.Count; i++)
            if (Languages[i].Code == code) return i;
        return -1;
    }

    /// <summary>Stores the current values encrypted and writes them to disk.</summary>
    public void Save()
    {
        data.Volume = Math.Clamp(Volume.Value, 0, 1);
        data.Vibration = Vibration.Value;
        data.Language = LanguageIndex(Language.Value) < 0 ? Languages[0].Code : Language.Value;
        data.Save();
        hasUnsavedChanges.Value = !IsStored();
    }

    public void Dispose()
    {
        watch.Dispose();
        Volume.Dispose();
        Vibration.Dispose();
        Language.Dispose();
        hasUnsavedChanges.Dispose();
    }

    private bool IsStored() => data.Volume == Volume.Value && data.Vibration == Vibration.Value && data.Language == Language.Value;
}
