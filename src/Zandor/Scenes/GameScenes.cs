using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Zandor;

/// <summary>
/// The game's start-up registration of its scenes: the scene builders and the hook that runs
/// right after the first scene has loaded (<see cref="GameTemplates"/> registers the templates). Call
/// once after creating the host.
/// </summary>
public static class GameScenes
{
    public const string FirstScene = nameof(SceneName.Boot);

    public static void Register()
    {
        // the stage files are read and checked here, so a broken one stops the start with its name
        StageLibrary.Load();
        SceneManager.Register(nameof(SceneName.Boot), BuildBoot);
        SceneManager.Register(nameof(SceneName.MainGame), BuildMainGame);
        SceneManager.Register(nameof(SceneName.MainGameUi), BuildMainGameUi);
        SceneManager.AfterFirstSceneLoad += AfterFirstSceneLoad;
        CharacterTrackScene.Register();
    }

    /// <summary>
    /// Runs once, after the boot scene has loaded and before any of its components start. This is
    /// where the framework's services that must exist before the boot sequence are started (the
    /// API client's network manager, and the debug panel in debug mode); none does yet.
    /// </summary>
    private static void AfterFirstSceneLoad()
    {
    }

    private static void BuildBoot(Scene scene) => new SceneObject(nameof(BootScene)).AddComponent<BootScene>();

    private static void BuildMainGame(Scene scene)
    {
        new SceneObject("StageScene").AddComponent<StageSceneController>();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 5f, -8f);
        camera.Transform.LookAt(new Vector3(0, 0, 2f));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 50;
        view.BackgroundColor = new Color(0.62f, 0.8f, 0.95f);

        var sun = new SceneObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(40, 20);
        var groundMaterial = new Material(Shaders.Lit, "Ground") { Color = new Color(0.5f, 0.72f, 0.52f) };
        groundMaterial.SetFloat("_Glossiness", 0.1f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = groundMaterial;
    }

    /// <summary>The game's screens: one canvas on the layout's reference screen, held upright as the phone is.</summary>
    private static void BuildMainGameUi(Scene scene) =>
        UiFactory.CreateCanvas(nameof(SceneName.MainGameUi), new Vector2(GameModel.IdealScreenSize.Y, GameModel.IdealScreenSize.X), 0.5f);
}
