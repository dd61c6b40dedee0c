using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>
/// The result screen: the clear or the failed group, and after <see cref="buttonDelay"/> the next
/// and retry buttons, both of which load the stage again. A clear from stage 2 on first shows an
/// interstitial advertisement; the buttons appear when it closes or cannot be shown.
/// </summary>
public sealed class ResultUi : UiGroupBase
{
    public SceneObject clearGroupObj = null!;
    public Button nextButton = null!;
    public SceneObject failedGroupObj = null!;
    public Button retryButton = null!;
    public float buttonDelay = 2.5f;

    private readonly CompositeDisposable uiDisposable = [];

    /// <summary>Sets the screen up for the current state; a second call in the same stage starts afresh.</summary>
    public void Initialize()
    {
        uiDisposable.Clear();
        var model = MainGameModel.Instance;
        clearGroupObj.SetActive(model.IsClear);
        failedGroupObj.SetActive(model.IsFailed);
        nextButton.SceneObject.SetActive(false);
        retryButton.SceneObject.SetActive(false);
        retryButton.OnClick.ThrottleFirstFrame(TitleUi.ClickGuardFrames).Subscribe(static _ => ReloadStage()).AddTo(uiDisposable);
        nextButton.OnClick.ThrottleFirstFrame(TitleUi.ClickGuardFrames).Subscribe(static _ => ReloadStage()).AddTo(uiDisposable);
        Observable.Timer(TimeSpan.FromSeconds(buttonDelay))
            .Subscribe(this, static (_, self) => self.AfterButtonDelay())
            .AddTo(uiDisposable);
    }

    public void ShowButtons()
    {
        nextButton.SceneObject.SetActive(true);
        retryButton.SceneObject.SetActive(true);
    }

    protected override void Awake() => uiDisposable.AddTo(this);

    private void AfterButtonDelay()
    {
        if (MainGameModel.Instance.IsClear && GameManager.Instance.UserSaveData.StageNo >= 2)
            AdNetworkManager.Instance.ShowInterstitial(ShowButtons, ShowButtons);
        else
            ShowButtons();
    }

    // the change runs on by itself; the sequence manager reports a failure
    private static void ReloadStage() =>
        _ = SequenceManager.Instance.ChangeScene(SceneName.MainGame, MainGameModel.Instance.IsDebugShowLoadingInResult);
}
