using Engine;
using Engine.Scenes;

namespace Zandor;

/// <summary>
/// Performs every change of main scene: closes the transition curtain if asked, lets the old
/// scene controller leave, loads the new scene in place of every loaded one, lets its controller
/// enter, and opens the curtain again. Calls are not serialised: a second change started while
/// one runs interleaves with it.
/// </summary>
public sealed class SequenceManager : SingletonClass<SequenceManager>
{
    private SceneBase? currentScene;

    /// <summary>The scene that was active when the last change began; <see cref="SceneName.None"/> before the first.</summary>
    public SceneName PrevSceneName { get; private set; }

    public bool IsPrevSceneNone => PrevSceneName == SceneName.None;

    /// <summary>The controller of the current main scene; set only when a change completes its entry phases.</summary>
    public SceneBase? CurrentScene => currentScene;

    /// <summary>
    /// Changes the main scene to <paramref name="sceneName"/>, behind the curtain when
    /// <paramref name="showLoading"/> is true. A failing step ends the change with its exception:
    /// the current controller stays as it was and a drawn curtain stays drawn.
    /// </summary>
    public async Task ChangeScene(SceneName sceneName, bool showLoading)
    {
        PrevSceneName = Parse(SceneManager.ActiveScene.Name);
        try
        {
            if (showLoading) await TransitionManager.FadeOut();
            if (currentScene.Exists()) await currentScene!.Finalize();
            await SceneManager.LoadSceneAsync(sceneName.ToString(), LoadSceneMode.Single);
            var newScene = GetSceneBase(sceneName)
                ?? throw new InvalidOperationException($"Scene \"{sceneName}\" has no scene controller on its first root object.");
            await newScene.Initialize();
            currentScene = newScene;
            if (showLoading) await TransitionManager.FadeIn();
        }
        catch (OperationCanceledException)
        {
            // the scene this change was entering was replaced by a later change before it was shown
            Debug.LogWarning($"Change to scene \"{sceneName}\" ended: its scene was replaced before it was shown.");
            throw;
        }
        catch (Exception e)
        {
            // callers start changes and let them run, so the failure is told here
            Debug.LogError($"Change to scene \"{sceneName}\" failed: {e}");
            throw;
        }
    }

    /// <summary>The controller on the first root object of the loaded scene of that name, or null.</summary>
    public SceneBase? GetSceneBase(SceneName sceneName)
    {
        var scene = SceneManager.GetSceneByName(sceneName.ToString());
        if (scene == null || scene.RootCount == 0) return null;
        return scene.RootObjects[0].GetComponent<SceneBase>();
    }

    /// <summary>The member whose name is exactly <paramref name="name"/>; <see cref="SceneName.None"/> for any other text.</summary>
    private static SceneName Parse(string name) =>
        Enum.IsDefined(typeof(SceneName), name) ? Enum.Parse<SceneName>(name) : SceneName.None;
}
