using Engine;

namespace Zandor;

/// <summary>
/// A floor grill over a hole: metal walks over it; the slime seeps through, losing health each tick,
/// and with none left the grill lets it sink into the dead area.
/// </summary>
public sealed class FloorGrillObstacleController : FallObstacleControllerBase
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
        PlaySE(SE.Slime_through_grill);
        if (!model.IsPlayerAlive) collider.Enabled = false;
    }
}
