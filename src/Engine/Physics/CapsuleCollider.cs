using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is the full length from cap to cap
/// (never less than the diameter), <see cref="Radius"/> that of the caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;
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

    public float Height
    {
        get => height;
        set
        {
            height = NonNegative(value, nameof(value));
            Changed();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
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
        var s = Vector3.Abs(scale);
        // the simulated capsule lies along its local Y: turn it onto the chosen axis
        var (axisScale, radiusScale, turn) = direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var r = Clamped(radius * radiusScale);
        var length = MathF.Max(0, height * axisScale - 2 * r);
        var capsule = new CapsuleShape(r, length);
        into.Add(Place(capsule, offset + Vector3.Transform(center * scale, rotation), rotation * turn));
    }
}
