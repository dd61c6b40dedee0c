using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a collision callback is told: the other collider and its object, where they touch and how
/// hard. Normals and the impulse are seen from the receiving side: the normal points from the other
/// collider towards the receiver, the impulse is what the receiver got in the step.
/// </summary>
public readonly struct Collision
{
    private readonly ContactPointBuffer contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 impulse, in ContactPointBuffer contacts, int contactCount)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        this.contacts = contacts;
        ContactCount = contactCount;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving object's own collider that is touched.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to the receiver, taken before the step resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total normal impulse the receiver got from this contact during the step (zero on exit).</summary>
    public Vector3 Impulse { get; }

    /// <summary>Number of contact points; zero on exit.</summary>
    public int ContactCount { get; }

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return contacts[index];
    }

    public override string ToString() => $"{ThisCollider} touching {Collider}";
}
