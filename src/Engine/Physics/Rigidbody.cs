using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Puts an object under the physics simulation. A dynamic body falls, collides and is pushed; a
/// kinematic one moves only where it is told and pushes dynamic ones. The colliders on the object
/// and below it (down to the next rigid body) move with it. Before each physics step a transform
/// that was changed by code is pushed to the body; after the step the body's pose is written back.
/// </summary>
public sealed class Rigidbody : Component
{
    // Below this a moved body counts as standing: its own drift is dropped and its contacts carry
    // no friction for the step, so the move covers exactly the distance asked for.
    private const float StandingSpeed = 0.05f;

    /// <summary>Coefficient of the sliding friction that slows a moved body's own velocity on the ground.</summary>
    private const float SlidingFriction = 0.6f;

    private readonly List<(Arbiter Arbiter, RigidBody First, RigidBody Second, float Friction)> frictionless = [];
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 pendingForce;
    private bool hasMoveTarget;
    private Vector3 moveTarget;
    private bool hasRotationTarget;
    private Quaternion rotationTarget = Quaternion.Identity;
    private bool moving;
    private Vector3 ownVelocity;
    private Vector3 moveVelocity;
    private Vector3 ownAngularVelocity;
    private Vector3 moveAngularVelocity;
    private float dampedFor = -1;

    internal readonly List<Collider> colliders = [];
    internal RigidBody? body;
    internal int generation;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation = Quaternion.Identity;
    private long syncedPose;

    /// <summary>Velocity at the start of the last step, moves included; contacts report relative velocities from it.</summary>
    internal Vector3 stepVelocity;

    /// <summary>Total mass in kilograms; the colliders' shapes set how it is spread.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            mass = value;
            UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and moves only by <see cref="MovePosition"/>, its velocity or its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            // a triangle mesh may ride a kinematic body but not a dynamic one
            foreach (var c in colliders.ToArray())
                if (!c.HasVolume) PhysicsSystem.RebuildCollider(c);
            UpdateMass();
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => body?.Velocity ?? velocity;
        set
        {
            if (body != null) body.Velocity = value;
            else velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity ?? angularVelocity;
        set
        {
            if (body != null) body.AngularVelocity = value;
            else angularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => body?.Position ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (body == null) return;
            body.Position = value;
            syncedPosition = Transform.Position;
        }
    }

    /// <summary>The body's rotation; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => body?.Orientation ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body == null) return;
            body.Orientation = Transform.Rotation;
            syncedRotation = Transform.Rotation;
        }
    }

    /// <summary>How fast the body loses linear velocity, per second (0: not at all).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Collider.NonNegative(value, nameof(value));
            dampedFor = -1;
        }
    }

    /// <summary>How fast the body loses angular velocity, per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Collider.NonNegative(value, nameof(value));
            dampedFor = -1;
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body != null) body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>A body at rest for a while sleeps: it is not simulated until something touches, pushes or moves it.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step. A kinematic body
    /// gets there and pushes what is in the way; a dynamic body travels there as if by its own
    /// velocity, so walls stop it and it keeps falling or bouncing as before.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (body == null)
        {
            Transform.Position = position;
            return;
        }
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next physics step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (body == null)
        {
            Transform.Rotation = rotation;
            return;
        }
        rotationTarget = Quaternion.Normalize(rotation);
        hasRotationTarget = true;
    }

    /// <summary>Pushes a dynamic body; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            // forces gather until the next step, which turns them into velocity over its length
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse when body != null: body.ApplyImpulse(force); break;
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange when body != null: body.Velocity += force; break;
            default: velocity += force; break;
        }
    }

    /// <summary>An instant change of momentum: the velocity changes at once by <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    protected override void OnEnable() => PhysicsSystem.AddRigidbody(this);

    protected override void OnDisable() => PhysicsSystem.RemoveRigidbody(this);

    /// <summary>Creates the simulated body from the component's settings, at the transform's pose.</summary>
    internal void CreateBody(Jitter2.World world, int worldGeneration)
    {
        var b = world.CreateRigidBody();
        b.Tag = this;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = AllowedMotion(constraints);
        syncedPosition = Transform.Position;
        syncedRotation = Transform.Rotation;
        b.Position = syncedPosition;
        b.Orientation = syncedRotation;
        body = b;
        generation = worldGeneration;
        dampedFor = -1;
        hasMoveTarget = hasRotationTarget = moving = false;
        UpdateMass();
        if (!isKinematic)
        {
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Forgets the simulated body, keeping its velocities for when the component comes back.</summary>
    internal RigidBody? ReleaseBody(bool keepState)
    {
        var b = body;
        if (b != null && keepState)
        {
            velocity = b.Velocity;
            angularVelocity = b.AngularVelocity;
        }
        RestoreFriction();
        body = null;
        moving = false;
        return b;
    }

    internal void UpdateMass()
    {
        if (body != null && !isKinematic) body.SetMassInertia(mass);
    }

    /// <summary>Pushes a transform edited by code (and its colliders' sizes) to the body.</summary>
    internal void SyncTransform()
    {
        var b = body!;
        var t = Transform;
        var pose = t.WorldPoseStamp;
        if (pose != syncedPose)
        {
            var position = t.Position;
            if (position != syncedPosition)
            {
                b.Position = position;
                syncedPosition = position;
            }
            var rotation = t.Rotation;
            if (rotation != syncedRotation)
            {
                b.Orientation = rotation;
                syncedRotation = rotation;
            }
            syncedPose = pose;
        }
        for (var i = 0; i < colliders.Count; i++) PhysicsSystem.SyncAttached(colliders[i]);
    }

    /// <summary>Turns pending forces and moves into velocities for this step.</summary>
    internal void BeforeStep(float dt)
    {
        var b = body!;
        if (dampedFor != dt)
        {
            b.Damping = (DampingPerStep(drag, dt), DampingPerStep(angularDrag, dt));
            dampedFor = dt;
        }
        if (pendingForce != Vector3.Zero)
        {
            if (!isKinematic) b.Velocity += pendingForce * (dt / mass);
            pendingForce = Vector3.Zero;
        }
        moving = hasMoveTarget || hasRotationTarget;
        if (moving)
        {
            ownVelocity = b.Velocity;
            ownAngularVelocity = b.AngularVelocity;
            moveVelocity = hasMoveTarget ? (moveTarget - (Vector3)b.Position) / dt : Vector3.Zero;
            moveAngularVelocity = hasRotationTarget ? TurnRate(b.Orientation, rotationTarget, dt) : Vector3.Zero;
            hasMoveTarget = hasRotationTarget = false;
            if (!isKinematic)
            {
                // the move is not sliding: friction must not fight it, or the body never walks at the
                // speed asked for. The body's own sliding (a knock-back, say) is slowed by hand instead.
                var touching = DropFriction(b);
                if (ownVelocity.Length() < StandingSpeed && ownAngularVelocity.Length() < StandingSpeed)
                {
                    ownVelocity = Vector3.Zero;
                    ownAngularVelocity = Vector3.Zero;
                }
                else if (touching) ownVelocity = Slowed(ownVelocity, dt);
            }
            b.Velocity = ownVelocity + moveVelocity;
            b.AngularVelocity = ownAngularVelocity + moveAngularVelocity;
        }
        stepVelocity = b.Velocity;
    }

    /// <summary>Takes the move back out of the velocity and writes the body's pose to the transform.</summary>
    internal void AfterStep()
    {
        var b = body!;
        if (moving)
        {
            moving = false;
            RestoreFriction();
            if (isKinematic)
            {
                b.Velocity = ownVelocity;
                b.AngularVelocity = ownAngularVelocity;
            }
            else
            {
                b.Velocity = WithoutMove(b.Velocity, ownVelocity, moveVelocity);
                b.AngularVelocity = WithoutMove(b.AngularVelocity, ownAngularVelocity, moveAngularVelocity);
            }
        }
        if (!b.IsActive) return;
        var t = Transform;
        t.Position = b.Position;
        t.Rotation = b.Orientation;
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
    }

    /// <summary>
    /// Removes the move's share of the velocity along the move: what the body had of its own stays,
    /// and a move that was stopped by something leaves no recoil behind.
    /// </summary>
    private static Vector3 WithoutMove(Vector3 after, Vector3 own, Vector3 move)
    {
        var speed = move.Length();
        if (speed < 1e-6f) return after;
        var along = move / speed;
        var current = Vector3.Dot(after, along);
        var kept = MathF.Max(current - speed, MathF.Min(Vector3.Dot(own, along), 0));
        return after + (kept - current) * along;
    }

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(Quaternion.Normalize(from)));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2 * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>Takes friction off the body's contacts for this step; true when it touches anything.</summary>
    private bool DropFriction(RigidBody b)
    {
        var touching = false;
        foreach (var arbiter in b.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            frictionless.Add((arbiter, arbiter.Body1, arbiter.Body2, data.Friction));
            data.Friction = 0;
            touching = true;
        }
        return touching;
    }

    /// <summary>
    /// The body's own velocity across the ground after one step of sliding friction
    /// (deceleration <see cref="SlidingFriction"/> × g) while it rests on what it touches; what goes
    /// along gravity is left to the solver.
    /// </summary>
    private static Vector3 Slowed(Vector3 own, float dt)
    {
        var gravity = Physics.Gravity;
        var down = gravity.LengthSquared() > 0 ? Vector3.Normalize(gravity) : -Vector3.UnitY;
        if (Vector3.Dot(own, down) < -StandingSpeed) return own; // leaving the ground: nothing presses it on
        var vertical = Vector3.Dot(own, down) * down;
        var across = own - vertical;
        var speed = across.Length();
        var slowed = MathF.Max(0, speed - SlidingFriction * gravity.Length() * dt);
        return vertical + (speed > 0 ? across * (slowed / speed) : Vector3.Zero);
    }

    private void RestoreFriction()
    {
        if (frictionless.Count == 0) return;
        var b = body;
        foreach (var (arbiter, first, second, friction) in frictionless)
        {
            // an arbiter that ended during the step may already serve another pair
            if (b != null && b.Contacts.Contains(arbiter) && arbiter.Body1 == first && arbiter.Body2 == second)
                arbiter.Handle.Data.Friction = friction;
        }
        frictionless.Clear();
    }

    /// <summary>Per-step velocity loss for a drag given per second.</summary>
    private static float DampingPerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1 + perSecond * dt), 0f, 1f);

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
