/*
 * Checks that MovePosition and MoveRotation carry a body where asked without becoming part of its
 * velocity, and that walls, sleep, impulses and other bodies still act on it. A small Walker
 * component asks for one short move in each physics step, and the tests compare the distance
 * covered with speed × steps × 0.02 s. Dynamic and kinematic bodies run through the same helper.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class MovePositionTests : PhysicsTest
{
    /// <summary>Walks its body forward every physics step, the way a character is driven.</summary>
    private sealed class Walker : Component
    {
        public float Speed = 1;
        public Rigidbody Body = null!;

        /// <summary>
        /// Needs a Rigidbody on the same object already; Walk gets one from Crate before it adds
        /// this component.
        /// </summary>
        protected override void Awake() => Body = GetComponent<Rigidbody>()!;

        /// <summary>
        /// The target starts from where the body is now, so a blocked walker asks for the same
        /// short move again instead of building up a backlog.
        /// </summary>
        protected override void FixedUpdate() =>
            Body.MovePosition(Body.Position + Transform.Forward * Speed * Time.FixedDeltaTime);
    }

    private static Walker Walk(bool kinematic, float speed, Vector3 from)
    {
        var rb = Crate(from, "walker");
        rb.IsKinematic = kinematic;
        var walker = rb.SceneObject.AddComponent<Walker>();
        walker.Speed = speed;
        return walker;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 3f)]
    [InlineData(true, 1f)]
    [InlineData(true, 3f)]
    public void A_moved_body_covers_the_distance_asked_for(bool kinematic, float speed)
    {
        Floor();
        var walker = Walk(kinematic, speed, new Vector3(0, 0.5f, -8));
        // Lets the body settle and the walking begin before measuring. At speed 3 the whole run
        // covers about 7.8 units from z = -8, which stays on the floor.
        Step(30);
        var start = walker.Transform.Position;

        Step(100); // 2 s

        var travelled = walker.Transform.Position - start;
        Assert.Equal(2 * speed, travelled.Z, 0.01f);
        Assert.Equal(0, travelled.X, 1e-3f);
        Assert.Equal(0, travelled.Y, 0.01f);
    }

    [Fact]
    public void A_sleeping_body_wakes_and_walks_when_moved()
    {
        Floor();
        var walker = Walk(false, 1, new Vector3(0, 0.5f, 0));
        // With the walker off nothing moves the body, so it can fall asleep.
        walker.Enabled = false;
        Assert.True(Host.RunUntil(() => walker.Body.IsSleeping, 200));

        walker.Enabled = true;
        Step(); // the walker starts in the frame after it is enabled
        var start = walker.Transform.Position.Z;
        Step(50);

        Assert.Equal(1, walker.Transform.Position.Z - start, 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    public void A_wall_stops_a_moved_dynamic_body_which_touches_it_and_stays_put(float speed)
    {
        Floor();
        // The near face is at z = 2.9; with the crate's half width of 0.5 it stops at 2.4.
        var wall = StaticBox(new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f), "wall");
        var walker = Walk(false, speed, new Vector3(0, 0.5f, 0));
        var events = walker.SceneObject.AddComponent<ContactRecorder>();

        // 5 s: at speed 1 the wall is reached after about 120 steps, leaving some 130 for the
        // stays. At speed 10 each step asks for 0.2, the full thickness of the wall.
        Step(250);

        Assert.Equal(2.4f, walker.Transform.Position.Z, 0.02f);
        Assert.Equal(0, walker.Body.Velocity.Length(), 0.01f);
        // Filtered by name because the floor reports contacts to the same recorder.
        Assert.Equal(1, events.Events.Count(e => e is ("collision enter", "wall", _)));
        Assert.Equal(0, events.Count("collision exit"));
        Assert.True(events.Events.Count(e => e is ("collision stay", "wall", _)) > 100);
        Assert.True(wall.Enabled);
    }

    [Fact]
    public void A_moved_body_keeps_its_own_momentum_when_knocked_back()
    {
        Floor();
        var walker = Walk(false, 1, new Vector3(0, 0.5f, 0));
        walker.Body.Mass = 2;
        Step(20);

        walker.Body.AddImpulse(new Vector3(0, 6, -9));
        // The impulse is divided by mass 2 and shows at once. The exact match also proves that
        // walking adds nothing to Velocity.
        Assert.Equal(new Vector3(0, 3, -4.5f), walker.Body.Velocity);
        Step();

        // its own velocity survives the walking, less one step of gravity and drag
        Assert.Equal(-4.5f, walker.Body.Velocity.Z, 0.02f);
        Assert.Equal(3 - 9.81f * Time.FixedDeltaTime, walker.Body.Velocity.Y, 0.02f);
        Step(20);
        // From z ≈ 0.4, 21 steps at -4.5 + 1 = -3.5 per second go back about 1.5, just past -1.
        Assert.True(walker.Transform.Position.Z < -1, $"knocked back despite walking on {walker.Transform.Position} {walker.Body.Velocity}");
        Assert.True(walker.Transform.Position.Y > 0.8f, "and up");
    }

    [Fact]
    public void A_moved_kinematic_body_pushes_a_dynamic_one()
    {
        Floor();
        var pusher = Walk(true, 2, new Vector3(0, 0.5f, -3));
        var crate = Crate(new Vector3(0, 0.5f, 0));
        Step(); // the walker starts walking in its second frame

        Step(100);

        // 2 units per second for 2 s from z = -3. The unit crate's centre must be 1 further on,
        // near z = 2.
        Assert.Equal(1, pusher.Transform.Position.Z, 0.01f);
        Assert.True(crate.Transform.Position.Z > 1.9f, $"pushed ahead of the pusher: {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MoveRotation_turns_a_body_to_the_rotation_asked_for(bool kinematic)
    {
        var rb = Crate(new Vector3(0, 5, 0));
        // Crate freezes rotation, which has to be lifted for this test.
        rb.FreezeRotation = false;
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;

        for (var i = 1; i <= 45; i++)
        {
            // Targets are absolute, 2° further each step, reaching 90° at i = 45.
            rb.MoveRotation(MathUtil.FromEuler(0, 2 * i, 0));
            Step();
        }

        Assert.Equal(90, rb.Transform.EulerAngles.Y, 0.1f);
        // The turning must not linger as spin once the calls stop.
        Assert.Equal(0, rb.AngularVelocity.Length(), 1e-3f);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
    }

    [Fact]
    public void Moving_a_body_that_is_not_simulated_places_its_transform()
    {
        var rb = Crate(new Vector3(0, 5, 0));
        rb.Enabled = false;

        rb.MovePosition(new Vector3(1, 2, 3));

        // No step runs: the position is written straight to the transform.
        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position);
    }
}
