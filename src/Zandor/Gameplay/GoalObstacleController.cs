/*
 * Ends the stage on contact: the state becomes Clear first, so the animation call and the
 * message's subscribers already find IsInGame false, and the effect hidden at initialization is
 * shown.
 */
using Engine;

namespace Zandor;

/// <summary>The goal: touching it, in either material, clears the stage.</summary>
public sealed class GoalObstacleController : ObstacleControllerBase
{
    public SceneObject? resultEffectObj;

    public override MaterialType? PassingMaterial => null;

    protected override void OnInitialized() => resultEffectObj?.SetActive(false);

    protected override void OnPlayerTouchEnter(PlayerController playerController)
    {
        MainGameModel.Instance.SetGameState(GameState.Clear);
        resultEffectObj?.SetActive(true);
        playerController.PlayClearAnimation();
        PlaySE(SE.Goal);
        MessageBroker.Default.Publish(new StageClearMessageBrokerData());
    }
}
