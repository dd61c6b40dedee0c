using Engine;
using Engine.Rendering;
using R3;

namespace Zandor;

/// <summary>
/// The root of the screens' scene: shows the title screen in <see cref="GameState.Title"/>, the
/// in-game screen in <see cref="GameState.InGame"/> and the result screen in the three end states,
/// following the model once a frame.
/// </summary>
public sealed class MainGameUiScene : SingletonComponent<MainGameUiScene>
{
    /// <summary>The screens draw straight onto the screen, so the scene needs no camera of its own.</summary>
    public Camera? uiCamera;
    public TitleUi titleUi = null!;
    public InGameUi inGameUi = null!;
    public ResultUi resultUi = null!;

    /// <summary>The in-game debug panel, when the scene has one; hidden at the start of each stage.</summary>
    public SceneObject? debugUi;

    public Camera? mainCamera;

    public void Initialize(Camera mainCamera)
    {
        this.mainCamera = mainCamera;
        titleUi.Initialize();
        MainGameModel.Instance.ObserveEveryValueChanged(static m => m.State, this)
            .Subscribe(this, static (state, self) => self.ShowScreenFor(state));
        if (debugUi.Exists()) debugUi!.SetActive(false);
    }

    private void ShowScreenFor(GameState state)
    {
        var isResult = state is GameState.Fall or GameState.Melt or GameState.Clear;
        titleUi.SetActive(state == GameState.Title);
        inGameUi.SetActive(state == GameState.InGame);
        resultUi.SetActive(isResult);
        if (isResult) resultUi.Initialize();
    }
}
