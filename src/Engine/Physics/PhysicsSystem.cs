using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The engine's physics world: one simulated world per run, stepped single-threaded in each fixed
/// step of the frame loop, with the bookkeeping that ties simulated bodies and shapes to rigid
/// bodies and colliders. Contact callbacks run after the world's step returns, so whatever they
/// destroy or disable leaves the world outside the step.
/// </summary>
internal static class PhysicsSystem
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    // the simulation asks for steps of at most 1/60 s: longer fixed steps are cut into substeps
    private const float LongestSubstep = 1f / 60f;

    private static readonly List<Rigidbody> rigidbodies = [];
    private static readonly List<Collider> staticColliders = [];
    private static readonly Dictionary<ulong, Collider> shapeOwners = [];
    private static readonly List<Collider> scratch = [];
    private static readonly ContactTracker tracker = new();
    private static World? world;
    private static int generation;
    private static Vector3 gravity = DefaultGravity;
    private static float substepsFor = -1;

    /// <summary>The world, created on first use.</summary>
    public static World World => world ??= CreateWorld();

    /// <summary>Whether anything has used physics since the last reset.</summary>
    public static bool HasWorld => world != null;

    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = value;
        }
    }

    /// <summary>Simulated bodies: one per rigid body and one per static collider.</summary>
    public static int BodyCount => rigidbodies.Count + staticColliders.Count;

    public static void Reset()
    {
        world?.Dispose();
        world = null;
        generation++;
        rigidbodies.Clear();
        staticColliders.Clear();
        shapeOwners.Clear();
        tracker.Reset();
        gravity = DefaultGravity;
        substepsFor = -1;
    }

    public static bool TryGetCollider(ulong shapeId, out Collider collider) => shapeOwners.TryGetValue(shapeId, out collider!);

    /// <summary>One physics step: push transforms, simulate, write poses back, report contacts.</summary>
    public static void Step()
    {
        if (world == null) return;
        var dt = Time.FixedDeltaTime;
        if (dt <= 0) return;
        if (dt != substepsFor)
        {
            world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt / LongestSubstep - 1e-3f));
            substepsFor = dt;
        }
        SyncTransforms();
        for (var i = 0; i < rigidbodies.Count; i++) rigidbodies[i].BeforeStep(dt);
        tracker.BeforeStep();
        world.Step(dt, multiThread: false);
        for (var i = 0; i < rigidbodies.Count; i++) rigidbodies[i].AfterStep();
        tracker.AfterStep(world);
    }

    /// <summary>Pushes transforms edited by code to their bodies, so that the world matches the scene; transforms that have not moved cost a comparison.</summary>
    public static void SyncTransforms()
    {
        for (var i = 0; i < staticColliders.Count; i++) SyncStatic(staticColliders[i]);
        for (var i = 0; i < rigidbodies.Count; i++) rigidbodies[i].SyncTransform();
    }

    public static void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var w = World;
        rb.CreateBody(w, generation);
        rigidbodies.Add(rb);
        // colliders that were static, or rode a rigid body further up, now ride this one
        scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
        {
            if (!c.inWorld || c.attached == rb || FindOwner(c) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        scratch.Clear();
    }

    public static void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.body == null) return;
        if (rb.generation != generation)
        {
            // its world is gone with the previous run
            rb.ReleaseBody(keepState: false);
            rb.colliders.Clear();
            return;
        }
        scratch.Clear();
        scratch.AddRange(rb.colliders);
        foreach (var c in scratch) Detach(c);
        var b = rb.ReleaseBody(keepState: true);
        rigidbodies.Remove(rb);
        world!.Remove(b!);
        // colliders that stay enabled fall back to a rigid body further up, or become static
        foreach (var c in scratch)
            if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Add(c);
        scratch.Clear();
    }

    public static void AddCollider(Collider c)
    {
        if (c.inWorld) return;
        Add(c);
    }

    public static void RemoveCollider(Collider c)
    {
        if (!c.inWorld) return;
        if (c.generation != generation)
        {
            Forget(c);
            return;
        }
        Detach(c);
    }

    /// <summary>Replaces a collider's shapes after its size, mesh or scale changed.</summary>
    public static void RebuildCollider(Collider c)
    {
        if (!c.inWorld || c.generation != generation) return;
        var b = c.body!;
        RemoveShapes(c, b);
        BuildShapes(c, b);
        c.attached?.UpdateMass();
    }

    /// <summary>Before a step: follows a static collider's transform.</summary>
    private static void SyncStatic(Collider c)
    {
        var t = c.Transform;
        var pose = t.WorldPoseStamp;
        var sourceChanged = c.SourceChanged;
        if (pose == c.syncedPose && !sourceChanged) return;
        c.syncedPose = pose;
        if (t.LossyScale != c.builtScale || sourceChanged)
        {
            c.staticPosition = t.Position;
            c.staticRotation = t.Rotation;
            c.body!.Position = c.staticPosition;
            c.body.Orientation = c.staticRotation;
            RebuildCollider(c);
            return;
        }
        var position = t.Position;
        if (position != c.staticPosition)
        {
            c.body!.Position = position;
            c.staticPosition = position;
        }
        var rotation = t.Rotation;
        if (rotation != c.staticRotation)
        {
            c.body!.Orientation = rotation;
            c.staticRotation = rotation;
        }
    }

    /// <summary>Before a step: rebuilds an attached collider whose scale, source or place on the body changed.</summary>
    public static void SyncAttached(Collider c)
    {
        // the body it rides is above it: a move of either changes the collider's stamp
        var pose = c.Transform.WorldPoseStamp;
        var sourceChanged = c.SourceChanged;
        if (pose == c.syncedPose && !sourceChanged) return;
        c.syncedPose = pose;
        if (c.Transform.LossyScale != c.builtScale || sourceChanged)
        {
            RebuildCollider(c);
            return;
        }
        if (c.SceneObject == c.attached!.SceneObject) return;
        var (offset, rotation) = PlaceOnBody(c, c.attached);
        // read back through the transforms of a turning body the pose wobbles in the last bits: only a real move counts
        if (Vector3.DistanceSquared(offset, c.builtOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, c.builtRotation)) < 1 - 1e-6f)
            RebuildCollider(c);
    }

    private static void Add(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null) Attach(c, owner);
        else AddStatic(c);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.body != null) return rb;
        }
        return null;
    }

    private static void Attach(Collider c, Rigidbody rb)
    {
        c.body = rb.body;
        c.attached = rb;
        c.inWorld = true;
        c.generation = generation;
        rb.colliders.Add(c);
        BuildShapes(c, rb.body!);
        rb.UpdateMass();
    }

    private static void AddStatic(Collider c)
    {
        var b = World.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        c.staticPosition = c.Transform.Position;
        c.staticRotation = c.Transform.Rotation;
        b.Position = c.staticPosition;
        b.Orientation = c.staticRotation;
        c.body = b;
        c.attached = null;
        c.inWorld = true;
        c.generation = generation;
        staticColliders.Add(c);
        BuildShapes(c, b);
    }

    /// <summary>Takes a collider out of the world.</summary>
    private static void Detach(Collider c)
    {
        var b = c.body!;
        RemoveShapes(c, b);
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            rb.UpdateMass();
        }
        else
        {
            staticColliders.Remove(c);
            world!.Remove(b);
        }
        Forget(c);
    }

    private static void Forget(Collider c)
    {
        c.shapes.Clear();
        c.body = null;
        c.attached = null;
        c.inWorld = false;
    }

    private static void BuildShapes(Collider c, RigidBody b)
    {
        var scale = c.Transform.LossyScale;
        var (offset, rotation) = c.attached == null || c.SceneObject == c.attached.SceneObject
            ? (Vector3.Zero, Quaternion.Identity)
            : PlaceOnBody(c, c.attached);
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rotation;
        if (!c.HasVolume && c.attached is { IsKinematic: false })
        {
            Debug.LogError($"{c.GetType().Name} on '{c.Name}' has no volume and cannot ride the dynamic rigid body on '{c.attached.Name}'; make the mesh convex or the body kinematic.");
            return;
        }
        c.CreateShapes(c.shapes, offset, rotation, scale);
        foreach (var shape in c.shapes)
        {
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = c;
        }
    }

    private static void RemoveShapes(Collider c, RigidBody b)
    {
        foreach (var shape in c.shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    /// <summary>Pose of a collider's transform in the space of the rigid body it rides.</summary>
    private static (Vector3 Offset, Quaternion Rotation) PlaceOnBody(Collider c, Rigidbody rb)
    {
        var bodyTransform = rb.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var offset = Vector3.Transform(c.Transform.Position - bodyTransform.Position, inverse);
        return (offset, Quaternion.Normalize(inverse * c.Transform.Rotation));
    }

    private static World CreateWorld()
    {
        var w = new World { Gravity = gravity };
        // keep the default filter (it smooths triangle-mesh edges) behind the trigger test
        w.NarrowPhaseFilter = new TriggerFilter(w.NarrowPhaseFilter, tracker);
        return w;
    }
}
