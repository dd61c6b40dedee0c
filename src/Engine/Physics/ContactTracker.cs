using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Turns what the world found in a step into enter, stay and exit callbacks, comparing each step's
/// pairs with the previous step's. Collisions come from the world's contacts, overlaps from the
/// trigger filter. Callbacks go to the enabled components of both colliders' objects (and of the
/// rigid body's object when a collider rides one further up); an exception is logged and the rest
/// still get theirs.
/// </summary>
internal sealed class ContactTracker
{
    private enum Phase { Enter, Stay, Exit }

    // a contact's validity bit, and its solver bit four places up
    private const uint SolvedOrValid = ContactData.MaskContact0 | (ContactData.MaskContact0 << 4);

    private PairSet collisions = new();
    private PairSet lastCollisions = new();
    private PairSet overlaps = new();
    private PairSet lastOverlaps = new();

    public void Reset()
    {
        collisions.Clear();
        lastCollisions.Clear();
        overlaps.Clear();
        lastOverlaps.Clear();
    }

    /// <summary>Called by the trigger filter during the step.</summary>
    public void ReportOverlap(Collider a, Collider b) => overlaps.GetOrAdd(a, b);

    public void BeforeStep()
    {
        overlaps.Clear();
        foreach (ref var r in lastOverlaps.Records) r.Dormant = !IsAwake(r.A) && !IsAwake(r.B);
    }

    public void AfterStep(World world)
    {
        CollectCollisions(world);
        KeepDormantOverlaps();
        DispatchOverlaps();
        DispatchCollisions();
        (lastCollisions, collisions) = (collisions, lastCollisions);
        (lastOverlaps, overlaps) = (overlaps, lastOverlaps);
    }

    private void CollectCollisions(World world)
    {
        collisions.Clear();
        var substeps = world.SubstepCount;
        foreach (ref var data in world.RawData.Contacts)
        {
            // low bits: contacts valid now; high bits: contacts the solver used this step, which may
            // have broken as the bodies slid on (a walking body's do every few steps): both mean touching
            if (data.UsageMask == 0) continue;
            if (!PhysicsSystem.TryGetCollider(data.Key.Key1, out var first) || !PhysicsSystem.TryGetCollider(data.Key.Key2, out var second)) continue;
            if (first.IsTrigger || second.IsTrigger) continue;
            if (first.body == null || first.body.Handle != data.Body1) (first, second) = (second, first);
            ref var record = ref collisions.GetOrAdd(first, second);
            // several contacts (a mesh's triangles) may join one pair with the bodies either way round
            var sign = record.A == first ? 1f : -1f;
            ref var body1 = ref data.Body1.Data;
            ref var body2 = ref data.Body2.Data;
            for (var k = 0; k < 4; k++)
            {
                if ((data.UsageMask & (SolvedOrValid << k)) == 0) continue;
                ref var contact = ref ContactAt(ref data, k);
                Vector3 onFirst = body1.Position + contact.RelativePosition1;
                Vector3 onSecond = body2.Position + contact.RelativePosition2;
                Vector3 normal = contact.Normal;
                // the contact normal points from the first body into the second: the first is pushed against it
                var towardsA = -sign * normal;
                record.Impulse += towardsA * (contact.Impulse * substeps);
                if (record.PointCount == ContactPointBuffer.Capacity) continue;
                var penetration = Vector3.Dot(onFirst - onSecond, normal);
                record.Points[record.PointCount++] = new ContactPoint((onFirst + onSecond) * 0.5f, towardsA, -penetration);
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Sleeping bodies are not tested, and a body woken this step only from the next: an overlap
    /// that could not be seen is kept rather than reported as an exit.
    /// </summary>
    private void KeepDormantOverlaps()
    {
        foreach (ref var r in lastOverlaps.Records)
        {
            if (r.Dropped || overlaps.Contains(r.Key) || !r.A.inWorld || !r.B.inWorld) continue;
            if (!r.A.IsTrigger && !r.B.IsTrigger) continue;
            if (r.Dormant || (!IsAwake(r.A) && !IsAwake(r.B))) overlaps.GetOrAdd(r.A, r.B);
        }
    }

    private static bool IsAwake(Collider c) => c.body is { } b && b.MotionType != MotionType.Static && b.IsActive;

    private void DispatchOverlaps()
    {
        foreach (ref var r in overlaps.Records)
        {
            if (!r.A.inWorld || !r.B.inWorld)
            {
                overlaps.Drop(ref r);
                continue;
            }
            var phase = lastOverlaps.Contains(r.Key) ? Phase.Stay : Phase.Enter;
            Overlap(phase, r.A, r.B);
            Overlap(phase, r.B, r.A);
        }
        foreach (ref var r in lastOverlaps.Records)
        {
            if (r.Dropped || overlaps.Contains(r.Key)) continue;
            Overlap(Phase.Exit, r.A, r.B);
            Overlap(Phase.Exit, r.B, r.A);
        }
    }

    private void DispatchCollisions()
    {
        foreach (ref var r in collisions.Records)
        {
            if (!r.A.inWorld || !r.B.inWorld)
            {
                collisions.Drop(ref r);
                continue;
            }
            var phase = lastCollisions.Contains(r.Key) ? Phase.Stay : Phase.Enter;
            var velocityA = r.A.attached?.stepVelocity ?? Vector3.Zero;
            var velocityB = r.B.attached?.stepVelocity ?? Vector3.Zero;
            Touch(phase, r.A, new Collision(r.A, r.B, velocityB - velocityA, r.Impulse, r.Points, r.PointCount));
            var flipped = r.Points;
            for (var i = 0; i < r.PointCount; i++)
            {
                var p = flipped[i];
                flipped[i] = p with { Normal = -p.Normal };
            }
            Touch(phase, r.B, new Collision(r.B, r.A, velocityA - velocityB, -r.Impulse, flipped, r.PointCount));
        }
        foreach (ref var r in lastCollisions.Records)
        {
            if (r.Dropped || collisions.Contains(r.Key)) continue;
            var velocityA = r.A.attached?.Velocity ?? Vector3.Zero;
            var velocityB = r.B.attached?.Velocity ?? Vector3.Zero;
            Touch(Phase.Exit, r.A, new Collision(r.A, r.B, velocityB - velocityA, Vector3.Zero, default, 0));
            Touch(Phase.Exit, r.B, new Collision(r.B, r.A, velocityA - velocityB, Vector3.Zero, default, 0));
        }
    }

    private static void Touch(Phase phase, Collider self, in Collision collision)
    {
        var own = self.SceneObject;
        Send(own, phase, collision);
        var carrier = self.attached?.SceneObject;
        if (carrier != null && carrier != own) Send(carrier, phase, collision);
    }

    private static void Overlap(Phase phase, Collider self, Collider other)
    {
        var own = self.SceneObject;
        Send(own, phase, other);
        var carrier = self.attached?.SceneObject;
        if (carrier != null && carrier != own) Send(carrier, phase, other);
    }

    private static void Send(SceneObject target, Phase phase, in Collision collision)
    {
        var list = target.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: c.RunCollisionEnter(collision); break;
                    case Phase.Stay: c.RunCollisionStay(collision); break;
                    default: c.RunCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    private static void Send(SceneObject target, Phase phase, Collider other)
    {
        var list = target.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: c.RunTriggerEnter(other); break;
                    case Phase.Stay: c.RunTriggerStay(other); break;
                    default: c.RunTriggerExit(other); break;
                }
            }
            catch (Exception e) { Debug.LogException(e, c); }
        }
    }
}
