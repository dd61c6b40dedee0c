using Engine;
using Engine.Physics;
using R3;

namespace Zandor;

/// <summary>An obstacle with a hole beneath it: the character dropping into the dead area below ends the stage as a fall.</summary>
public abstract class FallObstacleControllerBase : ObstacleControllerBase
{
    /// <summary>Trigger volume below the obstacle.</summary>
    public Collider deadAreaCollider = null!;

    protected override void OnInitialized()
    {
        deadAreaCollider.OnTriggerEnterAsObservable()
            .Where(static c => c.CompareTag(PlayerTag))
            .Subscribe(static c =>
            {
                MainGameModel.Instance.SetGameState(GameState.Fall);
                PlayerOf(c).PlayFallAnimation();
                PlaySE(SE.Fall);
            })
            .AddTo(this);
    }
}
