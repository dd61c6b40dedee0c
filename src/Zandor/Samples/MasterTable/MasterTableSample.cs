using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Zandor.Samples.MasterTable;

/// <summary>The master table sample: the items table from a committed spreadsheet, in a scroll view with a search box.</summary>
public static class MasterTableSample
{
    public const string Name = "Samples.MasterTable";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var screen = SampleScreen.Create("Master table");
        var director = new SceneObject("Master Table Director").AddComponent<MasterTableDirector>();
        director.search = screen.Field("Search name, category or id", 0);
        director.count = screen.Label("", 96, 40, 26, TextAnchor.UpperLeft, SampleScreen.Caption);
        director.count.RichText = false;
        var view = UiFactory.CreateScrollView("Items", screen.Content.Transform, out var content);
        view.Viewport.Place(new Vector2(0.5f, 1), new Vector2(SampleScreen.Width, 620), new Vector2(0, -140));
        director.list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        director.list.Padding = 8;
        director.list.Spacing = 6;
        screen.Panel("Detail Panel", 780, 280, new Color(1, 1, 1, 0.12f));
        director.detail = screen.Label(MasterTableDirector.PickMessage, 800, 250, 30, TextAnchor.UpperCenter);
        // names and descriptions come from the sheet: shown as written, never read as markup
        director.detail.RichText = false;
    }
}
