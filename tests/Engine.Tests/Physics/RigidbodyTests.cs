/*
 * Checks rigid bodies by building small scenes, advancing them a known number of steps and
 * comparing poses, velocities and ray hits with values worked out by hand. The PhysicsTest helpers
 * place floors, balls and crates. A step lasts 0.02 s, so Step(50) is one second of simulation.
 * Resting heights count from a floor surface at y = 0, with default spheres and boxes reaching 0.5
 * from their centre. Restart replaces the world with a fresh one, which the gravity and
 * repeatability tests depend on.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsTest
{
    public enum Shape { Sphere, SphereScaled, TallBox, UprightCapsule, LyingCapsule }

    /// <summary>
    /// The resting height is the distance from the body's centre to its lowest point. A sphere
    /// takes the largest axis of its scale, so (2, 1, 1) gives 0.5 * 2 = 1; the box is 3 high and
    /// rests at 1.5; a capsule rests at 1 when upright, but at its radius of 0.5 when laid along Z.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.SphereScaled, 1f)]
    [InlineData(Shape.TallBox, 1.5f)]
    [InlineData(Shape.UprightCapsule, 1f)]
    [InlineData(Shape.LyingCapsule, 0.5f)]
    public void A_body_falls_and_comes_to_rest_on_a_box_with_its_scaled_size(Shape shape, float restingHeight)
    {
        Floor();
        var o = new SceneObject("body");
        o.Transform.Position = new Vector3(0, 4, 0);
        switch (shape)
        {
            case Shape.Sphere: o.AddComponent<SphereCollider>(); break;
            case Shape.SphereScaled: o.AddComponent<SphereCollider>(); o.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case Shape.TallBox: o.AddComponent<BoxCollider>(); o.Transform.LocalScale = new Vector3(1, 3, 1); break;
            case Shape.UprightCapsule: o.AddComponent<CapsuleCollider>(); break;
            case Shape.LyingCapsule: o.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.Z; break;
        }
        var rb = o.AddComponent<Rigidbody>();
        // A tall box or upright capsule that tipped over would rest at another height, so turning
        // is ruled out.
        rb.FreezeRotation = true;

        // Ten steps are 0.2 s, in which a free fall covers about 0.2 m: from 4 to roughly 3.8,
        // already below the limit of 3.9.
        Step(10);
        Assert.True(o.Transform.Position.Y < 3.9f, "the transform follows the falling body");
        // Now 3 s in all. The longest fall, from 4 to 0.5, takes about 0.85 s, and the rest is
        // time to settle.
        Step(140);

        Assert.Equal(restingHeight, o.Transform.Position.Y, 0.02f);
        Assert.Equal(0, rb.Velocity.Length(), 0.01f);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void An_impulse_changes_velocity_at_once_by_impulse_over_mass(float mass)
    {
        var rb = Ball(new Vector3(0, 5, 0));
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);

        // For a mass of 4 this adds 10 / 4 = 2.5 upwards and -4 / 4 = -1 along Z, and the starting
        // X speed of 1 must stay.
        rb.AddImpulse(new Vector3(0, 10, -4));

        Assert.Equal(new Vector3(1, 10 / mass, -4 / mass), rb.Velocity);
        // Reading the velocity again after a step shows that the impulse is not applied a second
        // time by the simulation.
        Step();
        Assert.Equal(new Vector3(1, 10 / mass, -4 / mass), rb.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expectedSpeed)
    {
        var rb = Ball(new Vector3(0, 5, 0));
        rb.Mass = 2;
        rb.UseGravity = false;

        rb.AddForce(new Vector3(10, 0, 0), mode);
        Step();
        // The second step shows that a force acts for one step only: if it lasted, Force would
        // reach 0.2 instead of 0.1.
        Step();

        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Forces_added_before_the_body_is_simulated_apply_once_it_is()
    {
        var o = new SceneObject("late");
        o.Transform.Position = new Vector3(0, 5, 0);
        // While the object is inactive its body is not simulated, so the impulse and the force
        // below must be held until activation.
        o.SetActive(false);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AddImpulse(new Vector3(2, 0, 0));
        rb.AddForce(new Vector3(50, 0, 0));

        o.SetActive(true);
        Step();

        // With the default mass of 1 the impulse gives 2 and the force 50 * 0.02 = 1, so 3 in all
        // after the first step.
        Assert.Equal(2 + 50 * 0.02f, rb.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// The speed decays exponentially: 10 * e^-1 is about 3.68 and 10 * e^-5 about 0.07. The
    /// tolerance of 0.1 leaves room for decay worked out step by step; a factor of 1 - 0.02 per
    /// step, for instance, gives 3.64 after 50 steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.7f)]   // about e^-1 of the speed after a second
    [InlineData(5f, 0.07f)]
    public void Drag_takes_speed_away_per_second(float drag, float speedAfterOneSecond)
    {
        var rb = Ball(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(10, 0, 0);

        Step(50);

        Assert.Equal(speedAfterOneSecond, rb.Velocity.X, 0.1f);
    }

    [Fact]
    public void Settings_out_of_range_are_refused()
    {
        var rb = Ball(Vector3.Zero);
        var box = new SceneObject("box").AddComponent<BoxCollider>();

        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<SphereCollider>()!.Radius = float.PositiveInfinity);
        // A refused value must leave the former one in force, here the default mass.
        Assert.Equal(1f, rb.Mass);
    }

    /// <summary>
    /// The mesh is a unit cube of 8 corners and 12 triangles. As a convex hull it lands like a box;
    /// as bare triangles it has no volume to give a moving body, so the body gets no shape and an
    /// error is logged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dynamic_body_can_carry_a_convex_mesh_but_not_bare_triangles(bool convex)
    {
        Floor();
        var o = new SceneObject("mesh body");
        o.Transform.Position = new Vector3(0, 3, 0);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Convex = convex;
        mesh.SetTriangles(
            [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
             new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)],
            [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5]);
        o.AddComponent<Rigidbody>().FreezeRotation = true;

        Step(150);

        if (convex)
        {
            Assert.Equal(0.5f, o.Transform.Position.Y, 0.03f);
            Assert.Empty(Errors);
        }
        else
        {
            Assert.Contains(Errors, e => e.Contains("no volume"));
            // Three seconds of free fall cover about 44 m, so -5 is passed by far.
            Assert.True(o.Transform.Position.Y < -5, "without shapes the body falls through the floor");
        }
    }

    [Fact]
    public void Gravity_is_settable_per_world_and_switchable_per_body_and_a_new_host_starts_afresh()
    {
        // The name is written in full because plain Physics would mean the namespace
        // Engine.Tests.Physics here.
        Engine.Physics.Physics.Gravity = new Vector3(0, -2, 0);
        var falling = Ball(new Vector3(0, 10, 0), "falling");
        var floating = Ball(new Vector3(5, 10, 0), "floating");
        floating.UseGravity = false;

        Step(10);
        // The speed is measured from a body already falling, so the difference covers exactly 50
        // steps: -2 * 50 * 0.02 = -2.
        var before = falling.Velocity.Y;
        Step(50);

        Assert.Equal(-2f, falling.Velocity.Y - before, 1e-3f);
        Assert.Equal(10f, floating.Transform.Position.Y, 1e-4f);

        Restart();
        Assert.Equal(new Vector3(0, -9.81f, 0), Engine.Physics.Physics.Gravity);
        Assert.Equal(0, PhysicsSystem.BodyCount);
        // The body belongs to the world that Restart ended, so disabling it must neither throw nor
        // change the count of the new world.
        falling.Enabled = false; // a body of the previous run leaves quietly
        Assert.Equal(0, PhysicsSystem.BodyCount);
    }

    /// <summary>
    /// The spin is about Y and the motion along X, so each constraint is judged by whether it
    /// covers that axis. FreezeRotationY alone is enough to stop the turn, and FreezePositionX
    /// leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false)]
    public void Constraints_stop_motion_along_the_frozen_axes(RigidbodyConstraints constraints, bool turns, bool moves)
    {
        var rb = Crate(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Constraints = constraints;
        rb.AngularVelocity = new Vector3(0, 3, 0);
        rb.Velocity = new Vector3(2, 0, 0);

        Step(10);

        // The dot product is the cosine of half the angle turned. 3 rad/s for 0.2 s is 0.6 rad,
        // and cos 0.3 is about 0.955, well under 0.999; the free move is 2 * 0.2 = 0.4, well over
        // 0.1.
        Assert.Equal(turns, Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) < 0.999f);
        Assert.Equal(moves, rb.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_wakes_when_asked()
    {
        Floor();
        var rb = Crate(new Vector3(0, 0.5f, 0));

        Assert.True(Host.RunUntil(() => rb.IsSleeping, 200));
        var restingAt = rb.Transform.Position;
        Step(20);
        // The comparison has no tolerance: a sleeping body may not drift at all.
        Assert.Equal(restingAt, rb.Transform.Position);

        rb.WakeUp();
        // A single step is too short for the body to fall asleep again, so the state after it
        // shows the wake-up.
        Step();
        Assert.False(rb.IsSleeping);
    }

    /// <summary>
    /// Static is a collider without a rigid body. SleepingDynamic is the hard case, as a sleeping
    /// body must still notice that its transform was moved.
    /// </summary>
    public enum Mover { Static, Kinematic, SleepingDynamic }

    [Theory]
    [InlineData(Mover.Static)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.SleepingDynamic)]
    public void Moving_a_transform_in_code_moves_its_body_at_the_next_step(Mover mover)
    {
        Floor();
        var box = StaticBox(new Vector3(0, 0.5f, 0), Vector3.One, "mover");
        if (mover != Mover.Static)
        {
            var rb = box.SceneObject.AddComponent<Rigidbody>();
            rb.IsKinematic = mover == Mover.Kinematic;
            if (mover == Mover.SleepingDynamic) Assert.True(Host.RunUntil(() => rb.IsSleeping, 200));
        }

        box.Transform.Position = new Vector3(5, 0.5f, 0);
        Step();

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        // The ray at the old place may well hit the floor; only a hit on the box would mean that
        // its shape stayed behind.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit) && hit.Collider == box);
        // The step must not write the body's old pose back over the new transform.
        Assert.Equal(5, box.Transform.Position.X, 0.01f);
    }

    /// <summary>
    /// The root has no collider of its own and stands on the foot: a sphere of radius 0.5 resting
    /// at 0.5, one unit below the root, puts the root at 1.5.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_moves_with_the_rigid_body_above_it()
    {
        Floor();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var foot = new SceneObject("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        var footCollider = foot.AddComponent<SphereCollider>();

        Step(150);

        Assert.Same(rb, footCollider.AttachedRigidbody);
        Assert.Equal(1.5f, root.Transform.Position.Y, 0.02f);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);

        // Without its rigid body the foot has to stand on its own as a static collider, and
        // enabling the body must take it back without leaving that static one behind.
        rb.Enabled = false;
        Assert.Null(footCollider.AttachedRigidbody);
        Assert.Equal(2, PhysicsSystem.BodyCount); // the foot became a static collider beside the floor
        rb.Enabled = true;
        Assert.Same(rb, footCollider.AttachedRigidbody);
        Assert.Equal(2, PhysicsSystem.BodyCount);
    }

    /// <summary>
    /// A turning body changes the child's world pose but not its pose relative to the body. Only
    /// the latter calls for a new shape, so the test compares shape references.
    /// </summary>
    [Fact]
    public void A_child_collider_is_rebuilt_when_it_moves_on_its_body_and_not_while_the_body_turns()
    {
        var root = new SceneObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.AngularVelocity = new Vector3(1, 2, 3);
        var arm = new SceneObject("arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        var armCollider = arm.AddComponent<BoxCollider>();
        Step();
        var shape = armCollider.shapes[0];

        // One second at a speed of sqrt(14), about 3.7 rad/s, turns the body far beyond the 0.9
        // limit.
        Step(50);
        Assert.True(Quaternion.Dot(root.Transform.Rotation, Quaternion.Identity) < 0.9f, "the body turned");
        Assert.Same(shape, armCollider.shapes[0]);

        // With the spin stopped and the rotation reset, the arm's local offset is a world offset
        // again, so the ray can look for it at z = 4.
        rb.AngularVelocity = Vector3.Zero;
        rb.Rotation = Quaternion.Identity;
        arm.Transform.LocalPosition = new Vector3(0, 0, 4);
        Step();
        Assert.NotSame(shape, armCollider.shapes[0]);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 4), -Vector3.UnitY, out var hit));
        Assert.Same(armCollider, hit.Collider);
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_every_run()
    {
        Vector3[] Run()
        {
            Floor();
            var bodies = new List<Rigidbody>();
            // Sideways offsets of at most 0.6 and 0.4 are less than a ball's diameter of 1, so the
            // balls land on each other and the result depends on many contacts, not just on free
            // fall.
            for (var i = 0; i < 12; i++) bodies.Add(Ball(new Vector3(i % 3 * 0.3f, 1 + i, i % 2 * 0.4f), $"ball {i}"));
            Step(200);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        var first = Run();
        // Clears the first floor and balls, so the second run starts from the same empty world.
        // The poses are then compared without tolerance.
        Restart();
        Assert.Equal(first, Run());
    }
}
