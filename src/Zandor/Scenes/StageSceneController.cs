using Engine.Scenes;

namespace Zandor;

/// <summary>
/// The controller of the stage scene ("MainGame"): it belongs to that scene and loads the game's
/// screens ("MainGameUi") beside it, so they go when the stage scene is replaced.
/// </summary>
public sealed class StageSceneController : SceneBase
{
    public override SceneName SceneName => SceneName.MainGame;

    protected override async Task LoadResources() =>
        await SceneManager.LoadSceneAsync(nameof(SceneName.MainGameUi), LoadSceneMode.Additive);
}
