using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Scenes;
using R3;

namespace Zandor.Samples.CharacterTrack;

/// <summary>
/// Runs the character track: starts a stage for the character, shows the front view while it waits
/// and the view from behind while it walks. Until the title screen exists, Space starts the walk;
/// K bounces the character back and splats the floor behind it; R loads the track afresh.
/// </summary>
public sealed class CharacterTrackDirector : Component
{
    /// <summary>Where the wall's splat is aimed from: half a unit up and one unit behind the character.</summary>
    public static readonly Vector3 SplatOffset = new(0, 0.5f, -1);

    public PlayerController player = null!;
    public VirtualCamera titleCamera = null!;
    public VirtualCamera inGameCamera = null!;

    protected override void Start()
    {
        MainGameModel.Instance.Initialize();
        player.Initialize();
        MainGameModel.Instance.ObserveEveryValueChanged(static m => m.State, this)
            .Subscribe(this, static (state, self) =>
            {
                var walking = state != GameState.Title;
                self.titleCamera.Priority = walking ? 5 : 20;
                self.inGameCamera.Priority = walking ? 20 : 5;
            });
    }

    protected override void Update()
    {
        var model = MainGameModel.Instance;
        if (Input.GetKeyDown(KeyCode.Space) && model.State == GameState.Title) model.SetGameState(GameState.InGame);
        if (Input.GetKeyDown(KeyCode.K))
        {
            player.TakeKnockBack();
            player.Paint(SplatOffset);
        }
        if (Input.GetKeyDown(KeyCode.R)) SceneManager.LoadSceneAsync(CharacterTrackScene.Name);
    }
}
