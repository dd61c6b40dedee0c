using Engine;
using Engine.Rendering;
using Engine.Scenes;
using R3;

namespace Zandor;

/// <summary>
/// The controller of the play scene. Each stage is one load of this scene: its resources step
/// resets the model, loads the screens beside it and sets up the screens, the camera, the field of
/// the saved stage and the character (a frame apart), starts loading the sound effects, then joins the gameplay messages to the camera effects and
/// to the stage counter. Next and retry are fresh loads of the same scene.
/// </summary>
public sealed class MainGameScene : SceneBase
{
    public Camera mainCamera = null!;
    public CameraManager cameraManager = null!;
    public FieldManager fieldManager = null!;
    public PlayerController playerController = null!;

    public override SceneName SceneName => SceneName.MainGame;

    protected override async Task LoadResources()
    {
        MainGameModel.Instance.Initialize();
        await SceneManager.LoadSceneAsync(nameof(SceneName.MainGameUi), LoadSceneMode.Additive);
        var screens = MainGameUiScene.Instance
            ?? throw new InvalidOperationException($"The scene \"{nameof(SceneName.MainGameUi)}\" has no {nameof(MainGameUiScene)}.");
        screens.Initialize(mainCamera);
        cameraManager.Initialize();
        // the stage is set up over three frames while the curtain covers the screen, so that no one
        // frame builds, draws for the first time (uploading the new meshes and textures) and starts it all
        await Awaitable.NextFrameAsync(DestroyCancellationToken);
        fieldManager.Initialize(GameManager.Instance.UserSaveData.StageIndex);
        await Awaitable.NextFrameAsync(DestroyCancellationToken);
        playerController.Initialize();
        // loaded while the title shows, so no effect's first play reads a file mid-stage
        SoundManager.Instance?.PreloadSE(Enum.GetNames<SE>());

        var broker = MessageBroker.Default;
        broker.Receive<CameraWallBreakImpulseMessageBrokerData>()
            .Subscribe(this, static (_, self) => self.cameraManager.GenerateWallBreakImpulse()).AddTo(this);
        broker.Receive<CameraMetalWalkImpulseMessageBrokerData>()
            .Subscribe(this, static (_, self) => self.cameraManager.GenerateMetalWalkImpulse()).AddTo(this);
        broker.Receive<CameraSpeedUpEffectMessageBrokerData>()
            .Subscribe(this, static (message, self) => self.cameraManager.ApplySpeedUpEffect(message.Power)).AddTo(this);
        // stored at once, so a cleared stage survives closing the game on the result screen
        broker.Receive<StageClearMessageBrokerData>()
            .Subscribe(static _ => GameManager.Instance.UserSaveData.IncrementStageNoAndSave()).AddTo(this);
    }
}
