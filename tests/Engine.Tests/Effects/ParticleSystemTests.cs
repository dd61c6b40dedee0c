/*
 * Tests how a particle system emits, moves, ends and answers its control calls. The System helper
 * builds one with no rate, no speed and a one-second lifetime, then applies the test's own
 * settings, so the particles seen come from the bursts, rate or Emit calls that the test adds.
 * Time passes only as the host runs frames of 1/60 s, so the frame counts below are chosen to land
 * just before or after a moment of interest.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Tests.Support;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineTest
{
    private static ParticleSystem System(string name = "effect", Action<ParticleSystem>? configure = null)
    {
        var o = new SceneObject(name);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0;
        ps.StartLifetime = 1;
        ps.StartSpeed = 0;
        // The component has already been added by now, so a system set to play on awake is already
        // playing. Settings made here still count because no frame has run yet.
        configure?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_each_cycle_and_the_rate_spreads_over_time()
    {
        var ps = System(configure: s =>
        {
            s.Duration = 1;
            // Ten seconds outlasts the whole test, so no particle dies and the count only grows.
            s.StartLifetime = 10;
            s.Bursts.Add(new ParticleBurst(0, 10));
            s.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        Host.RunFrames(1);
        Assert.Equal(10, ps.ParticleCount);
        // 31 frames make about 0.517 s, just past the second burst's time.
        Host.RunFrames(30); // 0.5 s: the second burst
        Assert.Equal(15, ps.ParticleCount);
        // 61 frames pass the one-second duration, so the burst at 0 fires again: 15 + 10 = 25.
        Host.RunFrames(30); // the next cycle starts with the first again
        Assert.Equal(25, ps.ParticleCount);

        // Clearing removes the 25 earlier particles, so the count below belongs to the rate alone.
        ps.Stop(clear: true);
        ps.Bursts.Clear();
        ps.RateOverTime = 30;
        ps.Play();
        Host.RunFrames(60);
        // 30 per second for one second gives 30, and 29 is allowed because rounding may leave the
        // last one just short of due.
        Assert.InRange(ps.ParticleCount, 29, 30);
        var ages = ps.Particles.ToArray().Select(p => p.Age).Order().ToArray();
        // At this rate the newest particle is at most 1/30 s old and the oldest nearly a second.
        // Emitting them all in one frame would fail one of the two conditions.
        Assert.True(ages[0] < 1f / 30 + 1e-4f && ages[^1] > 0.96f, "new particles are spread over the second");
    }

    [Fact]
    public void Room_reserved_up_front_within_the_cap_is_never_grown_while_the_system_plays()
    {
        var ps = System(configure: s =>
        {
            s.Duration = 1;
            s.StartLifetime = 0.5f;
            s.MaxParticles = 30;
            s.Bursts.Add(new ParticleBurst(0, 20));
        });
        ps.Reserve(100); // beyond the cap: room for the cap only
        Assert.Equal(30, ps.Capacity);
        var counts = new List<int>();
        for (var i = 0; i < 120; i++)
        {
            Host.RunFrames(1);
            // One particle per frame living half a second already keeps about 30 alive, so
            // together with the bursts of 20 the demand goes beyond the cap.
            ps.Emit(1);
            counts.Add(ps.ParticleCount);
        }
        Assert.Equal(30, counts.Max()); // the bursts and emits did fill it
        Assert.Equal(30, ps.Capacity);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None, true, true)]
    [InlineData(ParticleSystemStopAction.Disable, true, false)]
    [InlineData(ParticleSystemStopAction.Destroy, false, false)]
    public void A_finished_system_stops_playing_once_its_last_particle_dies_and_then_cleans_up(ParticleSystemStopAction action, bool exists, bool active)
    {
        var ps = System(configure: s =>
        {
            s.Duration = 1;
            s.Looping = false;
            s.StartLifetime = 0.5f;
            s.RateOverTime = 20;
            s.StopAction = action;
        });
        // 62 frames are about 1.03 s: emission ended with the duration, but particles born shortly
        // before live on, so the system still counts as playing.
        Host.RunFrames(62);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // By about 1.53 s the last particle, born no later than 1 s, has passed its half second,
        // and only then does the stop action run.
        Host.RunFrames(30);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
        Assert.Equal(exists, ps.SceneObject.Exists());
        Assert.Equal(active, ps.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Play_stop_clear_and_emit_act_on_the_children_too()
    {
        var parent = System("parent", s => s.PlayOnAwake = false);
        var child = new SceneObject("child", parent.Transform).AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.StartLifetime = 1;
        child.MaxParticles = 3;
        Host.RunFrames(1);
        Assert.False(parent.IsAlive());

        // Emit works on a system that is not playing and does not start it; the five requested are
        // cut to the cap of three.
        child.Emit(5); // beyond the cap
        Assert.Equal(3, child.ParticleCount);
        Assert.False(child.IsPlaying);
        // The parent has no particles of its own and counts as alive only through its child.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);

        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        // Puts a live particle in the child, so the parent's Stop has something to clear as well
        // as an emission to end.
        child.Emit(1);
        parent.Stop(clear: true);
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_unless_turned_off_before_the_first_frame()
    {
        var auto = System("auto");
        Assert.True(auto.IsPlaying);
        var manual = System("manual", s => s.PlayOnAwake = false);
        Host.RunFrames(1);
        Assert.False(manual.IsPlaying);

        auto.SceneObject.SetActive(false);
        Assert.False(auto.IsPlaying);
        auto.SceneObject.SetActive(true);
        Assert.True(auto.IsPlaying);
        // The frame run above had moved the time on, so zero shows that activation restarts the
        // effect and does not resume it.
        Assert.Equal(0f, auto.Time);

        // Turned off while the template is being set up, so the instance is checked at once,
        // without a frame in between.
        var template = new Template("puff", o => o.AddComponent<ParticleSystem>().PlayOnAwake = false);
        Assert.False(template.Instantiate().GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void Particles_move_by_speed_and_the_worlds_gravity_and_world_ones_stay_behind_when_the_object_moves()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, -4, 0);
        void Straight(ParticleSystem s)
        {
            s.PlayOnAwake = false;
            s.Shape = ParticleShape.Cone;
            // With no radius and no angle the cone sends particles straight along +Z from the
            // origin, which makes the path exactly predictable.
            s.ShapeRadius = 0;
            s.ConeAngle = 0;
            s.StartSpeed = 2;
            s.StartLifetime = 10;
            s.GravityModifier = 1;
        }
        var local = System("local", Straight);
        var world = System("world", s =>
        {
            Straight(s);
            s.SimulationSpace = ParticleSimulationSpace.World;
        });
        local.Emit(1);
        world.Emit(1);
        // Neither system was played, yet emitted particles are still stepped.
        Host.RunFrames(30);
        // After 0.5 s the particle has gone 2 × 0.5 = 1 along Z and fallen ½ × 4 × 0.5² = 0.5. The
        // tolerance of 0.05 leaves room for the error of moving in steps.
        var expected = new Vector3(0, -0.5f * 4 * 0.25f, 1);
        Assert.True(Vector3.Distance(expected, local.Particles[0].Position) < 0.05f, $"{local.Particles[0].Position}");
        Assert.True(Vector3.Distance(expected, world.Particles[0].Position) < 0.05f, $"{world.Particles[0].Position}");

        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        var localMesh = local.SceneObject.AddComponent<ParticleSystemRenderer>().Mesh!;
        var worldMesh = world.SceneObject.AddComponent<ParticleSystemRenderer>().Mesh!;
        Assert.True(Vector3.Distance(expected, Centre(localMesh.Vertices)) < 0.05f);
        // The mesh is relative to the object. Moving the object by 5 therefore leaves the local
        // particle's vertices as they were and shifts the world particle's by -5, which keeps it
        // in place in the world.
        Assert.True(Vector3.Distance(expected - new Vector3(5, 0, 0), Centre(worldMesh.Vertices)) < 0.05f);
    }

    /// <summary>
    /// A quad is centred on its particle, so the mean of the first four vertices is the first
    /// particle's position.
    /// </summary>
    private static Vector3 Centre(Vector3[] quad) => (quad[0] + quad[1] + quad[2] + quad[3]) / 4;

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void New_particles_start_inside_their_shape_heading_its_way(ParticleShape shape)
    {
        var ps = System(configure: s =>
        {
            s.PlayOnAwake = false;
            s.Shape = shape;
            s.ShapeRadius = 2;
            s.ConeAngle = 30;
            s.BoxSize = new Vector3(1, 2, 3);
            s.StartSpeed = 1;
        });
        ps.Emit(300);
        foreach (var p in ps.Particles)
        {
            // The start speed is 1, so the velocity doubles as the heading in the checks below.
            Assert.Equal(1f, p.Velocity.Length(), 4);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.Equal(Vector3.Zero, p.Position);
                    break;
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 2.0001f);
                    // A dot product near 1 means heading straight out from the centre. Particles
                    // almost at the centre are let through because their direction cannot be
                    // normalized reliably.
                    Assert.True(p.Position.Length() < 1e-3f || Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity) > 0.9999f);
                    break;
                case ParticleShape.Cone:
                    Assert.True(p.Position.Z == 0 && new Vector2(p.Position.X, p.Position.Y).Length() <= 2.0001f);
                    // Lying within 30° of +Z is the same as having a Z component of at least cos
                    // 30°, about 0.866.
                    Assert.True(p.Velocity.Z >= MathF.Cos(30 * MathUtil.Deg2Rad) - 1e-5f);
                    break;
                default:
                    // BoxSize gives full edge lengths, so (1, 2, 3) allows 0.5, 1 and 1.5 either
                    // side of the centre.
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
            }
        }
        // Position and velocity are summed because point particles share one position and box
        // particles share one velocity; either alone would show no spread for those shapes.
        var spread = ps.Particles.ToArray().Select(p => p.Position + p.Velocity).Distinct().Count();
        Assert.True(spread > 250, "particles are spread over the shape");
    }

    [Fact]
    public void The_same_seed_repeats_the_effect_and_another_seed_does_not()
    {
        // Each run builds a new system and sets the seed before the first emission, so the seed is
        // what the two runs have in common.
        Vector3[] Run(uint seed)
        {
            var ps = System($"seed {seed}", s =>
            {
                s.PlayOnAwake = false;
                s.Shape = ParticleShape.Sphere;
                s.StartSpeed = new FloatRange(1, 3);
                s.RandomSeed = seed;
            });
            ps.Emit(20);
            return ps.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Unscaled_systems_keep_running_while_the_game_is_paused()
    {
        var scaled = System("scaled", s => s.Bursts.Add(new ParticleBurst(0, 1)));
        var unscaled = System("unscaled", s =>
        {
            s.Bursts.Add(new ParticleBurst(0, 1));
            s.UseUnscaledTime = true;
        });
        // Set before any frame has run, so even the burst at time 0 stays unfired in the scaled
        // system.
        Time.TimeScale = 0;
        Host.RunFrames(10);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(1, unscaled.ParticleCount);
        // Ten unscaled frames add up to about 0.167 s.
        Assert.True(unscaled.Time > 0.16f);
    }

    [Fact]
    public void A_new_host_no_longer_steps_the_last_runs_systems()
    {
        var old = System(configure: s => s.RateOverTime = 60);
        Host.RunFrames(10);
        var count = old.ParticleCount;
        Restart();
        // At 60 per second a system still being stepped would gain about one particle per frame.
        // None would die of age within these 20 frames, so an unchanged count means that it stands
        // still.
        Host.RunFrames(10);
        Assert.Equal(count, old.ParticleCount);
    }
}
