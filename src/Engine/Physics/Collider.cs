using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The shape of an object for physics. A collider moves with the <see cref="Rigidbody"/> on its
/// object or the nearest one above it; without one it is static. A trigger reports overlaps
/// (<c>OnTriggerEnter</c> …) instead of pushing. The transform's scale applies to its size.
/// Disabling it, or deactivating or destroying its object, takes it out of the world and ends its
/// contacts (the exits are reported after the next physics step).
/// </summary>
public abstract class Collider : Component
{
    // Sizes are clamped to this so that a transform scaled to zero does not break the simulation.
    private const float MinimumSize = 1e-4f;
    private static int lastId;
    private bool isTrigger;

    internal readonly int id = Interlocked.Increment(ref lastId);
    internal readonly List<RigidBodyShape> shapes = [];

    /// <summary>The simulated body that carries the shapes: the rigid body's, or a static one of its own.</summary>
    internal RigidBody? body;
    internal Rigidbody? attached;
    internal bool inWorld;
    internal int generation;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation = Quaternion.Identity;

    // the transform's pose stamp as of the last sync: unchanged, the collider has not moved
    internal long syncedPose;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // fresh shapes drop the contacts the world kept for the old kind
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with; null while it is static or out of the world.</summary>
    public Rigidbody? AttachedRigidbody => attached;

    protected sealed override void OnEnable() => PhysicsSystem.AddCollider(this);

    protected sealed override void OnDisable() => PhysicsSystem.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a change of size.</summary>
    private protected void Changed()
    {
        if (inWorld) PhysicsSystem.RebuildCollider(this);
    }

    /// <summary>Whether the shapes give a dynamic body mass; a triangle mesh does not.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Whether the source data changed since the shapes were built (a mesh edited in place).</summary>
    internal virtual bool SourceChanged => false;

    /// <summary>
    /// Adds the shapes to <paramref name="into"/> in the carrying body's space: <paramref name="offset"/>
    /// and <paramref name="rotation"/> place this collider's transform in the body, <paramref name="scale"/>
    /// is the transform's world scale.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        if (translation == Vector3.Zero && rotation == Quaternion.Identity) return shape;
        return new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(rotation));
    }

    internal static float Clamped(float value) => MathF.Max(MathF.Abs(value), MinimumSize);

    internal static float NonNegative(float value, string name) =>
        value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Must be a finite value of zero or more.");
}
