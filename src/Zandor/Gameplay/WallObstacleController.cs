/*
 * Picks one of two outcomes from the material blend at the moment contact begins. Slime is knocked
 * back and the collider stays enabled, so the wall can be hit again. Metal disables the collider,
 * then throws the pieces and publishes the camera messages.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Zandor;

/// <summary>A wall: knocks the slime back and leaves a splat; shatters into flying pieces under metal.</summary>
public sealed class WallObstacleController : ObstacleControllerBase
{
    private static readonly Vector3 PaintOffset = new(0, 0.5f, -1);

    /// <summary>The wall's pieces, each with a rigid body.</summary>
    public Transform[] partsTrs = [];
    public float crashPower = 1;
    public float cameraSpeedUpPower = 2;
    public SceneObject? effectObj;

    public override MaterialType? PassingMaterial => MaterialType.Metal;

    protected override void OnInitialized() => effectObj?.SetActive(false);

    protected override void OnPlayerTouchEnter(PlayerController playerController)
    {
        if (MainGameModel.Instance.IsSlime)
        {
            playerController.TakeKnockBack();
            playerController.Paint(PaintOffset);
            PlaySE(SE.Slime_through_grill);
            return;
        }
        collider.Enabled = false;
        CrashWall();
    }

    private void CrashWall()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        foreach (var part in partsTrs)
        {
            var body = part.GetComponent<Rigidbody>()!;
            body.UseGravity = true;
            var away = part.Position - origin;
            // A piece exactly at the wall's origin has no direction, and normalizing zero would
            // give NaN, so it gets only the forward push.
            var outward = away.LengthSquared() > 0 ? Vector3.Normalize(away) : Vector3.Zero;
            // With crashPower 1, a piece directly sideways gets an impulse of about 1.41, one
            // directly ahead 2.
            body.AddImpulse(crashPower * (outward + forward));
        }
        effectObj?.SetActive(true);
        MessageBroker.Default.Publish(new CameraWallBreakImpulseMessageBrokerData());
        MessageBroker.Default.Publish(new CameraSpeedUpEffectMessageBrokerData(cameraSpeedUpPower));
        PlaySE(SE.Metal_break_wall);
    }
}
