using Engine;

namespace Zandor;

/// <summary>A water floor: metal walks over it; the slime loses health each tick and melts away with none left.</summary>
public sealed class FloorWaterObstacleController : ObstacleControllerBase
{
    public Template? effectTemplate;
    public int damage = 25;
    public float damageFrequency = 0.5f;
    public float damageCounter;

    public override MaterialType? PassingMaterial => MaterialType.Metal;

    protected override void OnPlayerTouchStay(PlayerController playerController)
    {
        var model = MainGameModel.Instance;
        if (!model.IsSlime || !DamageTick.Advance(ref damageCounter, damageFrequency)) return;
        FloorEffect.Spawn(effectTemplate, Transform, playerController.Tr.Position);
        model.TakeDamage(damage);
        PlaySE(SE.Water_walk);
        if (model.IsPlayerAlive) return;
        // the water keeps its collider: a melted character resting on it repeats this every tick
        model.SetGameState(GameState.Melt);
        playerController.Melt();
    }
}
