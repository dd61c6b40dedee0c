/*
 * Lays out the page from the top down when the registered scene is built, and hands its controls
 * to a NetworkSampleDirector, which runs the commands. The director's fields must be filled before
 * its Start, which writes to the labels and subscribes to the buttons at once. Offsets are fixed
 * pixels from the content's top edge, so making one block taller means moving those below it.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Zandor.Samples.Network;

/// <summary>
/// The network commands sample: gate open, entry and login against the server of the network
/// configuration's current entry (the development API server), with the masked network log, the
/// diff of the last two answers and the activity indicator.
/// </summary>
public static class NetworkSample
{
    public const string Name = "Samples.Network";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var screen = SampleScreen.Create("Network commands");
        var director = new SceneObject("Network Sample Director").AddComponent<NetworkSampleDirector>();
        director.server = screen.Label("", 0, 70, 26, TextAnchor.UpperCenter, SampleScreen.Caption);
        // Three equal columns with two gaps of 24: at the 750-pixel design width the content is
        // 686 wide, so each column is (686 - 48) / 3, about 212.7.
        const float third = (SampleScreen.Width - 2 * 24) / 3;
        director.gateButton = screen.ButtonAt("Gate open", 0, 80, third);
        director.entryButton = screen.ButtonAt("Entry", third + 24, 80, third);
        director.loginButton = screen.ButtonAt("Login", 2 * (third + 24), 80, third);
        // ButtonAt returns only the button, so its text is looked up among the children; 34
        // replaces the 40 that SampleScreen sets.
        foreach (var button in new[] { director.gateButton, director.entryButton, director.loginButton })
            button.GetComponentInChildren<Text>()!.FontSize = 34;

        // Lives on the director's object and toggles only the dot and caption, so its Update keeps
        // running while they are hidden.
        var indicator = director.SceneObject.AddComponent<ActivityIndicator>();
        indicator.dot = UiFactory.CreateImage("Activity", screen.Content.Transform, Color.White);
        indicator.dot.RaycastTarget = false;
        indicator.dot.RectTransform.Place(new Vector2(0, 1), new Vector2(28, 28), new Vector2(0, -200));
        indicator.caption = UiFactory.CreateText("Activity Caption", screen.Content.Transform, "Request in flight…", 28, TextAnchor.UpperLeft, Color.White);
        indicator.caption.RectTransform.Place(new Vector2(0, 1), new Vector2(400, 40), new Vector2(44, -196));
        director.activity = indicator;
        director.status = screen.Label("", 240, 110, 28, TextAnchor.UpperLeft);
        director.status.RichText = false;

        screen.Label("Network log (secrets masked)", 360, 40, 26, color: SampleScreen.Caption);
        director.log = ScrolledText(screen, "Network Log", 400, 300, out director.logContent);
        director.log.RichText = false;
        director.diffButton = screen.Button("Diff of the last two answers", 716, face: SampleScreen.Warning, shade: SampleScreen.WarningShade, height: 80);
        director.diff = ScrolledText(screen, "Answer Diff", 816, 250, out director.diffContent);
    }

    /// <summary>
    /// The director's Fit later sets the content's height to the text's preferred height plus 16;
    /// the stretched text follows it.
    /// </summary>
    private static Text ScrolledText(SampleScreen screen, string name, float top, float height, out RectTransform content)
    {
        var view = UiFactory.CreateScrollView(name, screen.Content.Transform, out content);
        view.Viewport.Place(new Vector2(0.5f, 1), new Vector2(SampleScreen.Width, height), new Vector2(0, -top));
        var text = UiFactory.CreateText("Text", content.Transform, "", 22, TextAnchor.UpperLeft, Color.White);
        text.RectTransform.Stretch(new Vector2(12, 0), new Vector2(-12, -8));
        return text;
    }
}
