/*
 * Builds the settings page in code and wires it for a model-view-presenter split. Register hands
 * Build to the scene manager under Name. Build creates the widgets, stores them in the fields of a
 * SettingsView and adds a SettingsPresenter that links that view to the model.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Zandor.Samples.Settings;

/// <summary>The model-view-presenter sample: a settings page of sound volume, vibration and language.</summary>
public static class SettingsSample
{
    public const string Name = "Samples.Settings";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var screen = SampleScreen.Create("Settings (MVP)");
        screen.Label("The model holds reactive properties, the view only shows and reports, the presenter joins them.", 0, 90, 26, color: SampleScreen.Caption);
        var view = new SceneObject("Settings View").AddComponent<SettingsView>();

        screen.Label("Sound volume", 120, 50, 36);
        view.volumeValue = screen.Label("", 120, 50, 36, TextAnchor.UpperRight, Color.White);
        // The 0 to 1 range matches ShowVolume, which multiplies by 100 for its percentage; the
        // starting 0 and the empty labels are placeholders until the presenter shows the model's
        // values.
        view.volume = UiFactory.CreateSlider("Volume", screen.Content.Transform, 0, 1, 0);
        view.volume.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(SampleScreen.Width, 56), new Vector2(0, -190));

        view.vibration = UiFactory.CreateToggle("Vibration", screen.Content.Transform, "Vibration", fontSize: 36);
        view.vibration.GetComponentInChildren<Text>()!.Color = Color.White;
        view.vibration.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(SampleScreen.Width, 72), new Vector2(0, -290));

        screen.Label("Language", 410, 50, 36);
        view.languageValue = screen.Label("", 410, 50, 36, TextAnchor.UpperRight, Color.White);
        var count = SettingsModel.Languages.Count;
        // Three buttons would have two gaps of 24, so the widths and gaps together fill the row.
        var width = (SampleScreen.Width - 24 * (count - 1)) / count;
        view.languageButtons = new Button[count];
        for (var i = 0; i < count; i++)
        {
            view.languageButtons[i] = screen.ButtonAt(SettingsModel.Languages[i].DisplayName, i * (width + 24), 480, width, PopupLook.No, PopupLook.NoShade);
            view.languageButtons[i].GetComponentInChildren<Text>()!.FontSize = 32;
        }

        view.saveButton = screen.Button("Save", 640, face: PopupLook.Yes, shade: PopupLook.YesShade);
        view.status = screen.Label("", 760, 100, 32, TextAnchor.UpperCenter);
        // Comes last because the presenter's Start subscribes through the view's fields, and
        // LanguageChosen merges whatever buttons the array holds then.
        view.SceneObject.AddComponent<SettingsPresenter>().view = view;
    }
}
