using Engine.Scenes;
using Engine.UI;

namespace Zandor.Samples.Record;

/// <summary>The password-protected record sample: a password and a note, save, read back, restart the scene.</summary>
public static class PasswordRecordSample
{
    public const string Name = "Samples.Record";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var screen = SampleScreen.Create("Password record");
        screen.Label("The note is encrypted with your password. The password itself is never stored.", 0, 90, 28, color: SampleScreen.Caption);
        var password = screen.Field("Password", 110);
        password.MaskCharacter = '*';
        var note = screen.Field("Note to keep", 210);
        const float half = (SampleScreen.Width - 24) / 2;
        var director = new Engine.SceneObject("Password Record Director").AddComponent<PasswordRecordDirector>();
        director.password = password;
        director.note = note;
        director.saveButton = screen.ButtonAt("Save", 0, 320, half);
        director.readButton = screen.ButtonAt("Read", half + 24, 320, half, PopupLook.Yes, PopupLook.YesShade);
        director.restartButton = screen.Button("Restart scene", 440, face: SampleScreen.Warning, shade: SampleScreen.WarningShade);
        director.status = screen.Label("", 570, 360, 32, TextAnchor.UpperCenter);
        // the note is what the user typed: shown as it is, never read as markup
        director.status.RichText = false;
    }
}
