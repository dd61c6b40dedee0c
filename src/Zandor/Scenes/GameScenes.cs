using Engine;
using Engine.Scenes;
using Nimbo;
using Nimbo.Network;
using Zandor.Samples;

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
        // the settings and the stage files are read and checked here, so a broken one stops the start with its name
        StartupSettings.Check();
        StageLibrary.Load();
        SceneManager.Register(nameof(SceneName.Boot), BuildBoot);
        SceneManager.Register(nameof(SceneName.MainGame), MainGameSceneBuilder.Build);
        SceneManager.Register(nameof(SceneName.MainGameUi), MainGameUiBuilder.Build);
        SceneManager.AfterFirstSceneLoad += AfterFirstSceneLoad;
        SampleScenes.Register();
    }

    /// <summary>
    /// Runs once, after the boot scene has loaded and before any of its components start. This is
    /// where the framework's services that must exist before the boot sequence are started (the
    /// API client's network manager, and the debug panel in debug mode). The device's performance
    /// grade is told on the engine's console here, once a run.
    /// </summary>
    private static void AfterFirstSceneLoad()
    {
        NetworkManager.OnInitializeLoad();
        DebugPanelSupporter.OnAppLoaded();
        Debug.Log($"Device performance: {PerformanceChecker.GetSpec()} (GPU \"{SystemInfo.GraphicsDeviceName}\")");
    }

    private static void BuildBoot(Scene scene) => new SceneObject(nameof(BootScene)).AddComponent<BootScene>();
}
