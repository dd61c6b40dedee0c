/*
 * Keeps a box's edge lengths and centre, calls Changed after either is set, and builds one scaled,
 * placed shape from them in CreateShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) centred at <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = new Vector3(NonNegative(value.X, nameof(value)), NonNegative(value.Y, nameof(value)), NonNegative(value.Z, nameof(value)));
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
        // Abs stops a mirroring scale from giving negative edges: size 1 at scale -2 gives 2.
        var extents = size * Vector3.Abs(scale);
        var box = new BoxShape(Clamped(extents.X), Clamped(extents.Y), Clamped(extents.Z));
        // The centre keeps the scale's sign, so mirroring moves it across: 1 at scale -2 becomes
        // -2, before rotation.
        into.Add(Place(box, offset + Vector3.Transform(center * scale, rotation), rotation));
    }
}
