/*
 * Drops or rests bodies inside trigger zones and reads the events that a ContactRecorder on either
 * object collected. An overlap is expected to give one enter, then a stay for each further step,
 * then one exit, also while the body sleeps and when the trigger is disabled.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTest
{
    [Fact]
    public void A_trigger_reports_the_overlap_on_both_sides_without_pushing()
    {
        var zone = StaticBox(new Vector3(0, 3, 0), new Vector3(4, 1, 4), "zone");
        zone.IsTrigger = true;
        var zoneEvents = zone.SceneObject.AddComponent<ContactRecorder>();
        var ball = Ball(new Vector3(0, 5, 0));
        var ballEvents = ball.SceneObject.AddComponent<ContactRecorder>();
        // A twin that falls beside the zone, which reaches only to x = 2. Any push from the
        // trigger would show as a difference from it.
        var free = Ball(new Vector3(10, 5, 0), "free");

        // The ball touches the zone while its centre is between y = 4 and y = 2, some 16 steps of
        // the 80, and is far below it at the end.
        for (var i = 0; i < 80; i++)
        {
            Step();
            Assert.Equal(free.Velocity, ball.Velocity);
            Assert.Equal(free.Transform.Position.Y, ball.Transform.Position.Y);
        }

        foreach (var (recorder, other) in new[] { (zoneEvents, "ball"), (ballEvents, "zone") })
        {
            var events = recorder.Events;
            Assert.Equal(1, recorder.Count("trigger enter"));
            Assert.Equal(1, recorder.Count("trigger exit"));
            Assert.True(recorder.Count("trigger stay") > 3);
            Assert.Equal(events.Count, recorder.Events.Count(e => e.Kind.StartsWith("trigger") && e.Other == other));
            Assert.Equal(["trigger enter", .. Enumerable.Repeat("trigger stay", events.Count - 2), "trigger exit"], events.Select(e => e.Kind));
            // Frame numbers must run on without a gap, one event in each.
            Assert.Equal(Enumerable.Range(events[0].Frame, events.Count), events.Select(e => e.Frame));
        }
        Assert.Empty(ball.GetComponent<ContactRecorder>()!.Collisions);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_until_it_leaves()
    {
        Floor();
        // The zone spans y = -1 to 2 and so dips into the floor; the single enter counted below
        // shows that this static pair reports nothing.
        var zone = StaticBox(new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), "zone");
        zone.IsTrigger = true;
        var zoneEvents = zone.SceneObject.AddComponent<ContactRecorder>();
        var crate = Crate(new Vector3(0, 0.5f, 0));

        Step(150);
        Assert.True(crate.IsSleeping);
        Assert.Equal(0, zoneEvents.Count("trigger exit"));
        var staysBefore = zoneEvents.Count("trigger stay");
        Step(10);
        // The stays go on once per step although the body is asleep.
        Assert.Equal(staysBefore + 10, zoneEvents.Count("trigger stay"));

        crate.AddImpulse(new Vector3(0, 0, 6));
        Step(60);

        Assert.Equal(1, zoneEvents.Count("trigger enter"));
        Assert.Equal(1, zoneEvents.Count("trigger exit"));
        // The crate is clear of the zone once its centre passes 1.5 + 0.5 = 2.
        Assert.True(crate.Transform.Position.Z > 2);
    }

    [Fact]
    public void Disabling_a_trigger_ends_its_overlaps()
    {
        var zone = StaticBox(new Vector3(0, 5, 0), new Vector3(3, 3, 3), "zone");
        zone.IsTrigger = true;
        var ball = Ball(new Vector3(0, 5, 0));
        ball.UseGravity = false;
        var ballEvents = ball.SceneObject.AddComponent<ContactRecorder>();
        Step(5);

        zone.Enabled = false;
        Step(5);

        // Stays are left out as their number does not matter here; five more steps after the
        // disabling must add no second exit.
        Assert.Equal(["trigger enter", "trigger exit"], ballEvents.Events.Where(e => e.Kind != "trigger stay").Select(e => e.Kind));
    }
}
