using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace Zandor;

/// <summary>
/// A glass floor over a hole: a metal character standing on it cracks it tick by tick (a damage mark
/// each time) until it shatters and drops the character into the dead area. Slime never cracks it.
/// </summary>
public sealed class FloorGlassObstacleController : FallObstacleControllerBase
{
    public SceneObject orgObj = null!;
    public SceneObject partsParentObj = null!;
    /// <summary>The shards, each with a rigid body.</summary>
    public Transform[] partsTrs = [];
    public PaintBrush brush = new();
    public PaintCanvas inkCanvas = null!;
    public float damageFrequency = 0.5f;
    public int glassMaxHp = 3;
    public float glassCrashDelay = 0.2f;
    public float damageCounter;
    public int hp;
    /// <summary>Seed of the shards' scatter, so that a stage plays the same every time.</summary>
    public int shardSeed = 1;

    private Random random = null!;

    public override MaterialType? PassingMaterial => MaterialType.Slime;

    protected override void OnInitialized()
    {
        base.OnInitialized();
        random = new Random(shardSeed);
        hp = glassMaxHp;
        orgObj.SetActive(true);
        partsParentObj.SetActive(false);
        foreach (var part in partsTrs) part.GetComponent<Rigidbody>()!.UseGravity = false;
    }

    protected override void OnPlayerTouchStay(PlayerController playerController)
    {
        if (MainGameModel.Instance.IsSlime || !DamageTick.Advance(ref damageCounter, damageFrequency)) return;
        inkCanvas.Paint(brush, playerController.Tr.Position);
        hp = Math.Clamp(hp - 1, 0, glassMaxHp);
        if (hp <= 0) CrashGlass();
    }

    private void CrashGlass()
    {
        partsParentObj.SetActive(true);
        _ = ShatterAfterDelay();
    }

    private async Task ShatterAfterDelay()
    {
        try { await Awaitable.DelayAsync(glassCrashDelay, DestroyCancellationToken); }
        catch (OperationCanceledException) { return; }
        foreach (var part in partsTrs)
        {
            var body = part.GetComponent<Rigidbody>()!;
            body.UseGravity = true;
            body.AddImpulse(new Vector3(1.5f * Coin(), 1.5f * Coin(), 1.5f * Coin()));
        }
        collider.Enabled = false;
        orgObj.SetActive(false);
    }

    /// <summary>−1 or 0, evenly.</summary>
    private float Coin() => -random.Next(2);
}
