/*
 * Keeps a sphere's local radius and centre, calls Changed after either is set, and turns them into
 * one Jitter sphere when shapes are requested.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/>; the largest axis of the scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            radius = NonNegative(value, nameof(value));
            Changed();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Abs lets a mirrored axis count by its size: radius 0.5 under scale (1, -3, 2) gives 1.5
        // before clamping.
        var s = Vector3.Abs(scale);
        var sphere = new SphereShape(Clamped(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
        // The centre uses the signed scale, before rotation, so mirroring moves it to the opposite
        // side.
        into.Add(Place(sphere, offset + Vector3.Transform(center * scale, rotation), rotation));
    }
}
