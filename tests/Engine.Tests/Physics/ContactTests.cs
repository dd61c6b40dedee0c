/*
 * Checks when contact callbacks come, what they carry, and that they survive objects vanishing or
 * throwing midway. Each test builds bodies with the base class's builders, attaches a
 * ContactRecorder to one or both sides, steps the simulation and then reads the recorded lists.
 * Recorders must be attached before the step in which contact begins, or the enter is missed.
 * Expected positions and speeds follow from steps of 0.02 s and gravity of 9.81.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;
using R3;

namespace Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTest
{
    [Fact]
    public void Enter_comes_once_stay_once_per_step_while_touching_and_exit_once_on_both_sides()
    {
        var floor = Floor();
        var floorEvents = floor.SceneObject.AddComponent<ContactRecorder>();
        var crate = Crate(new Vector3(0, 1.5f, 0));
        var crateEvents = crate.SceneObject.AddComponent<ContactRecorder>();

        // long enough for the crate to fall asleep on the floor: a sleeping contact still stays
        Step(150);
        Assert.True(crate.IsSleeping);
        // Lifting the crate clear of the floor is what ends the contact; without gravity it stays
        // up there, so no second enter can follow.
        crate.Position = new Vector3(0, 5, 0);
        crate.UseGravity = false;
        Step(5);

        // The crate has a Rigidbody and the floor only a collider, yet both must record the same
        // sequence.
        foreach (var recorder in new[] { crateEvents, floorEvents })
        {
            var events = recorder.Events;
            Assert.Equal(1, recorder.Count("collision enter"));
            Assert.Equal(1, recorder.Count("collision exit"));
            Assert.Equal("collision enter", events[0].Kind);
            Assert.Equal("collision exit", events[^1].Kind);
            // Leaves only what lies between enter and exit. With the enter in frame 10 and the
            // exit in frame 14, the range below is 11, 12, 13, so a skipped or doubled stay fails
            // the comparison.
            var stays = events.Skip(1).SkipLast(1).ToList();
            Assert.All(stays, e => Assert.Equal("collision stay", e.Kind));
            // one stay in every step from the one after the enter to the one before the exit
            Assert.Equal(Enumerable.Range(events[0].Frame + 1, events[^1].Frame - events[0].Frame - 1), stays.Select(e => e.Frame));
        }
        Assert.Equal("floor", crateEvents.Events[0].Other);
        Assert.Equal("crate", floorEvents.Events[0].Other);
    }

    [Fact]
    public void A_collision_tells_each_side_where_the_other_pushes_it_from()
    {
        var floor = Floor();
        var floorEvents = floor.SceneObject.AddComponent<ContactRecorder>();
        var crate = Crate(new Vector3(0, 1.5f, 0));
        // A mass other than 1 makes the resting impulse below depend on it.
        crate.Mass = 3;
        var crateEvents = crate.SceneObject.AddComponent<ContactRecorder>();

        Step(60);

        var hit = crateEvents.Collisions[0];
        Assert.Same(floor, hit.Collider);
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.ThisCollider);
        // The floor is a bare collider, so the crate's side has no body to report; the floor's
        // side, checked further down, does name the crate's.
        Assert.Null(hit.Rigidbody);
        // The crate drops 1 unit, from 1.5 to 0.5, and lands at about sqrt(2 × 9.81 × 1) ≈ 4.4.
        // The value is the other side's velocity minus its own, so it is positive for a falling
        // crate.
        Assert.True(hit.RelativeVelocity.Y > 3, $"the floor came up at the falling crate: {hit.RelativeVelocity}");
        Assert.InRange(hit.ContactCount, 1, 4);
        for (var i = 0; i < hit.ContactCount; i++)
        {
            var p = hit.GetContact(i);
            // The normal points from the other collider towards this one: up for the crate, down
            // for the floor.
            Assert.Equal(Vector3.UnitY, p.Normal, new VectorComparer(1e-3f));
            Assert.Equal(0, p.Point.Y, 0.05f);
            // Contacts sit near the edges of the unit crate, at x = ±0.5, not under its centre.
            Assert.InRange(MathF.Abs(p.Point.X), 0.4f, 0.6f);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => hit.GetContact(hit.ContactCount));

        var floorSide = floorEvents.Collisions[0];
        Assert.Same(crate, floorSide.Rigidbody);
        Assert.Equal(-Vector3.UnitY, floorSide.GetContact(0).Normal, new VectorComparer(1e-3f));

        // resting: each step the floor carries the crate's weight
        var resting = crateEvents.Collisions[^1];
        // 3 × 9.81 × 0.02 ≈ 0.59, the momentum gravity adds in one step and the floor has to
        // cancel.
        Assert.Equal(3 * 9.81f * Time.FixedDeltaTime, resting.Impulse.Y, 0.05f);
        Assert.Equal(-resting.Impulse, floorEvents.Collisions[^1].Impulse);
    }

    /// <summary>
    /// Four of these take away the floor's collider, one takes away the ball's, and one leaves the
    /// floor in place but no longer solid.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider, DisableBallCollider, MakeFloorTrigger }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyCollider)]
    [InlineData(Ending.DisableBallCollider)]
    [InlineData(Ending.MakeFloorTrigger)]
    public void Taking_the_floor_away_reports_the_exit_and_lets_the_body_fall(Ending ending)
    {
        var floor = Floor();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var events = ball.SceneObject.AddComponent<ContactRecorder>();
        // The ball starts at y = 0.5 with radius 0.5, just touching the floor, so 20 steps are
        // plenty for the enter to arrive.
        Step(20);
        Assert.Equal(1, events.Count("collision enter"));

        switch (ending)
        {
            case Ending.DisableCollider: floor.Enabled = false; break;
            case Ending.DeactivateObject: floor.SceneObject.SetActive(false); break;
            case Ending.DestroyObject: SceneObject.Destroy(floor.SceneObject); break;
            case Ending.DestroyCollider: SceneObject.Destroy(floor); break;
            case Ending.DisableBallCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Ending.MakeFloorTrigger: floor.IsTrigger = true; break;
        }
        Step(60);

        Assert.Equal(1, events.Count("collision exit"));
        // Still one: a floor turned into a trigger must not begin a new collision, and trigger
        // events are counted under another kind.
        Assert.Equal(1, events.Count("collision enter"));
        // 60 steps are 1.2 s, a free fall of about 7 units, so -3 leaves a wide margin.
        Assert.True(ball.Transform.Position.Y < -3, $"the ball fell through: {ball.Transform.Position}");
        // A static collider counts as a body too. Removing or disabling the floor leaves just the
        // ball; a ball without its collider is still simulated, and a trigger floor still exists,
        // so those two cases keep both.
        Assert.Equal(ending is Ending.DisableBallCollider or Ending.MakeFloorTrigger ? 2 : 1, PhysicsSystem.BodyCount);
    }

    [Fact]
    public void A_body_passes_a_collider_that_was_disabled_before_it_arrived()
    {
        var floor = Floor();
        floor.Enabled = false;
        var ball = Ball(new Vector3(0, 2, 0));
        var events = ball.SceneObject.AddComponent<ContactRecorder>();

        // One second of falling from y = 2 ends near -2.9, well under the floor's bottom face at
        // -1.
        Step(50);

        Assert.Empty(events.Events);
        Assert.True(ball.Transform.Position.Y < -2);
        // No step runs between enabling and casting, so the query itself must see the change. The
        // ball is below the floor by now and can't block the ray.
        floor.Enabled = true;
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.Collider);
    }

    /// <summary>
    /// Covers the deferred Destroy, and DestroyImmediate on either the receiver or the object it
    /// hit, while callbacks are still being delivered.
    /// </summary>
    public enum Destruction { SelfAtEndOfFrame, SelfAtOnce, OtherAtOnce }

    [Theory]
    [InlineData(Destruction.SelfAtEndOfFrame)]
    [InlineData(Destruction.SelfAtOnce)]
    [InlineData(Destruction.OtherAtOnce)]
    public void Destroying_an_object_inside_a_contact_callback_is_safe(Destruction destruction)
    {
        var floor = Floor();
        var floorEvents = floor.SceneObject.AddComponent<ContactRecorder>();
        // Centres at x = -2, 0 and 2 leave a gap of 1 between the crates, so each touches only the
        // floor. They start 0.1 above rest, which delays the enter until the hook is set.
        var crates = Enumerable.Range(0, 3).Select(i => Crate(new Vector3(i * 2 - 2, 0.6f, 0), $"crate {i}")).ToArray();
        var first = crates[0].SceneObject.AddComponent<ContactRecorder>();
        first.OnEnter = c =>
        {
            switch (destruction)
            {
                case Destruction.SelfAtEndOfFrame: SceneObject.Destroy(first.SceneObject); break;
                case Destruction.SelfAtOnce: SceneObject.DestroyImmediate(first.SceneObject); break;
                // Here the other object is the floor, which the two remaining crates may be
                // touching in the same step.
                case Destruction.OtherAtOnce: SceneObject.DestroyImmediate(c.SceneObject); break;
            }
        };

        Step(60);

        Assert.Empty(Errors);
        if (destruction == Destruction.OtherAtOnce)
        {
            Assert.False(floor.SceneObject.Exists());
            // Four bodies minus the floor. The other branch also expects three: the floor and two
            // crates.
            Assert.Equal(3, PhysicsSystem.BodyCount);
            Assert.All(crates, c => Assert.True(c.Transform.Position.Y < -1, "the crates fall once the floor is gone"));
        }
        else
        {
            Assert.False(crates[0].SceneObject.Exists());
            Assert.Equal(3, PhysicsSystem.BodyCount);
            // The survivor still gets its exit, exactly once, with the name of the crate that is
            // gone.
            Assert.Equal(1, floorEvents.Events.Count(e => e is ("collision exit", "crate 0", _)));
            Assert.All(crates.Skip(1), c => Assert.Equal(0.5f, c.Transform.Position.Y, 0.02f));
        }
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        Floor();
        var ball = Ball(new Vector3(0, 0.6f, 0));
        var thrower = ball.SceneObject.AddComponent<ContactRecorder>();
        thrower.OnEnter = _ => throw new InvalidOperationException("boom");
        // Sits on the same object as the thrower, so an exception that escaped the first callback
        // would cost it its own.
        var witness = ball.SceneObject.AddComponent<ContactRecorder>();

        Step(10);

        Assert.Contains(Errors, e => e.Contains("boom"));
        Assert.Equal(["boom"], Swallowed.TakeMessages());
        Assert.Equal(1, witness.Count("collision enter"));
        Assert.True(witness.Count("collision stay") > 0);
    }

    [Fact]
    public void Contact_streams_emit_the_callbacks_and_end_with_the_component()
    {
        var floor = Floor();
        // The zone spans y = 2.5 to 3.5, so the ball falling from 5 enters and leaves it before
        // reaching the floor.
        var zone = StaticBox(new Vector3(0, 3, 0), new Vector3(3, 1, 3), "zone");
        zone.IsTrigger = true;
        var ball = Ball(new Vector3(0, 5, 0));
        var watcher = ball.SceneObject.AddComponent<ContactRecorder>();
        var seen = new List<string>();
        var completed = 0;
        // Formats each item just as the recorder's entries are formatted below, and counts
        // completions across all the streams in one counter.
        void Watch<T>(Observable<T> stream, string kind, Func<T, string> name) =>
            stream.Subscribe(x => seen.Add($"{kind} {name(x)}"), _ => completed++);
        Watch(watcher.OnCollisionEnterAsObservable(), "collision enter", c => c.Collider.Name);
        Watch(watcher.OnCollisionStayAsObservable(), "collision stay", c => c.Collider.Name);
        Watch(watcher.OnCollisionExitAsObservable(), "collision exit", c => c.Collider.Name);
        Watch(watcher.OnTriggerEnterAsObservable(), "trigger enter", c => c.Name);
        Watch(watcher.OnTriggerStayAsObservable(), "trigger stay", c => c.Name);
        Watch(watcher.OnTriggerExitAsObservable(), "trigger exit", c => c.Name);

        // 1.6 s; the fall of 4.5 units takes about 0.96 s, which leaves time for stays on the
        // floor.
        Step(80);
        floor.Enabled = false;
        Step();

        // Compares whole sequences, so the streams must match the callbacks in order as well as in
        // number.
        Assert.Equal(watcher.Events.Select(e => $"{e.Kind} {e.Other}"), seen);
        Assert.Contains("trigger exit zone", seen);
        Assert.Contains("collision exit floor", seen);

        SceneObject.Destroy(watcher);
        // Destroy is deferred, so a frame has to run before the six streams complete.
        Step();
        Assert.Equal(6, completed);
        var after = seen.Count;
        // Gives the ball a surface to touch again, so a subscription still alive would add
        // entries.
        floor.Enabled = true;
        Step(60);
        Assert.Equal(after, seen.Count);
        var endedAtOnce = false;
        // Subscribing this late must complete within the call itself: the flag is read with no
        // step in between.
        watcher.OnCollisionEnterAsObservable().Subscribe(_ => { }, _ => endedAtOnce = true);
        Assert.True(endedAtOnce, "a destroyed component's stream has already ended");
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash code;
        /// rounding the components could split two close vectors, a constant can't.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
