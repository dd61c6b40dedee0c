using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Nimbo.AssetBundle;

namespace Zandor.Samples.Bundles;

/// <summary>
/// A sample scene for the asset bundle loaders: through the facade it loads two icon textures of
/// ui/icons (shared by reference count), the checker texture of textures/shared and the crate
/// template of templates/props (three crates from its pool), shows them, and after
/// <see cref="ReleaseAfterSeconds"/> gives everything back. By default the bundles come from the
/// streaming-assets folder; <c>--bundle-server URL</c> fetches them from a web server instead.
/// </summary>
public static class BundlesScene
{
    public const string Name = "Bundles";

    /// <summary>The name the crate template is registered under, as the sample bundles list it.</summary>
    public const string CrateTemplateName = "Props/Crate";

    public const float ReleaseAfterSeconds = 8f;

    private static readonly Vector2 Design = new(750, 1334);

    /// <summary>Registers the scene and the crate template.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(new Template(CrateTemplateName, BuildCrate));
        SceneManager.Register(Name, Build);
    }

    private static void BuildCrate(SceneObject root)
    {
        root.AddComponent<MeshFilter>().Mesh = Primitives.Cube(1.1f);
        var material = new Material(Shaders.Lit) { Color = Color.White };
        material.SetFloat("_Glossiness", 0.3f);
        root.AddComponent<MeshRenderer>().SharedMaterial = material;
        root.AddComponent<Crate>();
    }

    private static void Build(Scene scene)
    {
        var sky = new Color(0.2f, 0.24f, 0.36f);
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.52f);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 3f, -9.5f);
        camera.Transform.LookAt(new Vector3(0, 0.2f, 0));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50;
        view.BackgroundColor = sky;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var canvas = UiFactory.CreateCanvas("Bundles Canvas", Design, 0.5f);
        var title = UiFactory.CreateText("Title", canvas.Transform, "Asset bundles", 56, TextAnchor.UpperCenter, Color.White);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(700, 80), new Vector2(0, -90));
        var status = UiFactory.CreateText("Status", canvas.Transform, "loading the manifest…", 28, TextAnchor.UpperCenter, Color.White);
        status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(700, 300), new Vector2(0, -190));
        var star = UiFactory.CreateImage("Star", canvas.Transform, Color.White);
        star.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 220), new Vector2(-140, 260));
        var gradient = UiFactory.CreateImage("Gradient", canvas.Transform, Color.White);
        gradient.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 220), new Vector2(140, 260));
        star.Enabled = gradient.Enabled = false;

        var director = new SceneObject("Bundles Director").AddComponent<BundlesDirector>();
        director.status = status;
        director.icons = [star, gradient];
    }
}
