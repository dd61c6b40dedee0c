using System.Numerics;

namespace Engine.Physics;

/// <summary>Two colliders found touching (or overlapping, for triggers) in a step, seen from <see cref="A"/>.</summary>
internal struct ContactRecord
{
    public Collider A;
    public Collider B;
    public long Key;
    public ContactPointBuffer Points;
    public int PointCount;

    /// <summary>Normal impulse <see cref="A"/> received during the step.</summary>
    public Vector3 Impulse;

    /// <summary>Neither side could be tested at the start of the step (both asleep or static).</summary>
    public bool Dormant;

    /// <summary>Left out after one side left the world during the callbacks.</summary>
    public bool Dropped;
}
