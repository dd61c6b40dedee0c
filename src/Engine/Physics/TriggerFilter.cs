using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Stands in the world's narrow phase: a pair with a trigger in it is recorded as an overlap and
/// dropped, so it never pushes; every other pair goes on to the filter the world had before.
/// </summary>
internal sealed class TriggerFilter(INarrowPhaseFilter? inner, ContactTracker tracker) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (PhysicsSystem.TryGetCollider(shapeA.ShapeId, out var a) && PhysicsSystem.TryGetCollider(shapeB.ShapeId, out var b)
            && (a.IsTrigger || b.IsTrigger))
        {
            // close is not enough for a trigger: the shapes must overlap
            if (penetration >= 0) tracker.ReportOverlap(a, b);
            return false;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
