using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Effects;
using Engine.Physics;

namespace Zandor.Samples.Showcase;

/// <summary>
/// A heavy ball dropped onto a stack of blocks: the first hit throws sparks and shakes the camera.
/// <see cref="ResetStack"/> puts the blocks back and holds the ball high out of sight until the next
/// <see cref="Drop"/>.
/// </summary>
public sealed class FallingBall : Component
{
    public Vector3 dropFrom;
    public Vector3 dropVelocity = new(0, -10, 0);
    public readonly List<Rigidbody> blocks = [];
    public ParticleSystem? sparks;
    public ImpulseSource? impulse;

    private readonly List<(Vector3 Position, Quaternion Rotation)> stacked = [];
    private Rigidbody body = null!;
    private bool hit;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>()!;
        foreach (var b in blocks) stacked.Add((b.Transform.Position, b.Transform.Rotation));
        Hold();
    }

    public void Drop()
    {
        hit = false;
        body.IsKinematic = false;
        body.Position = dropFrom;
        body.Velocity = dropVelocity;
        body.AngularVelocity = Vector3.Zero;
    }

    public void ResetStack()
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            b.Position = stacked[i].Position;
            b.Rotation = stacked[i].Rotation;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
        Hold();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (hit || collision.Rigidbody == null) return;
        hit = true;
        if (sparks != null)
        {
            sparks.Transform.Position = Transform.Position;
            sparks.Play();
        }
        impulse?.GenerateImpulse();
    }

    private void Hold()
    {
        body.IsKinematic = true;
        body.Position = dropFrom + new Vector3(0, 40, 0);
    }
}
