/*
 * Checks two particle helpers on small one-shot or looping effects: ParticleDestructor, which
 * destroys an object when its effect has finished, and ParticleTimeUnscaler, which keeps effects
 * running while the time scale is zero. Puff builds the effects, and the tests step the host by
 * frames of 1/60 s and compare existence or playback time.
 */
using Engine;
using Engine.Effects;

namespace Zandor.Tests.Effects;

public sealed class ParticleCleanupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's objects.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A one-shot puff: a burst at the start of a 0.2 s cycle, particles living 0.3 s.</summary>
    private static ParticleSystem Puff(string name, Transform? parent = null)
    {
        var system = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.2f;
        system.RateOverTime = 0;
        system.StartLifetime = 0.3f;
        system.Bursts.Add(new ParticleBurst(0, 8));
        return system;
    }

    [Fact]
    public void A_finished_effect_destroys_its_own_object_once_the_last_particle_has_died()
    {
        var puff = Puff("Puff");
        puff.SceneObject.AddComponent<ParticleDestructor>();

        // emission ends at 0.2 s, the burst's particles live to 0.3 s (18 frames)
        host.RunFrames(16);
        Assert.True(puff.SceneObject.Exists());
        Assert.True(puff.ParticleCount > 0);

        // 16 + 4 = 20 frames are about 0.33 s, just past the 0.3 s life of the particles.
        host.RunFrames(4);
        Assert.False(puff.SceneObject.Exists());
    }

    [Fact]
    public void An_effect_that_is_not_playing_when_it_starts_destroys_its_target_on_the_first_frame_and_only_that()
    {
        var holder = new SceneObject("Holder");
        var puff = Puff("Idle");
        // Without play on awake the effect is idle when the destructor first looks, which counts
        // as finished.
        puff.PlayOnAwake = false;
        var destructor = puff.SceneObject.AddComponent<ParticleDestructor>();
        destructor.destructorTarget = holder;

        host.RunFrames(1);
        Assert.False(holder.Exists());
        Assert.True(puff.SceneObject.Exists());

        // the watch has ended: playing and finishing again takes nothing else
        puff.Play();
        // 60 frames are 1 s, well beyond the effect's 0.3 s, so a destructor still watching would
        // have acted.
        host.RunFrames(60);
        Assert.True(puff.SceneObject.Exists());
    }

    [Fact]
    public void The_unscaler_keeps_the_effect_and_its_children_on_real_time_while_enabled()
    {
        var looping = Puff("Looping");
        looping.Looping = true;
        var child = Puff("Child", looping.Transform);
        child.Looping = true;
        var alreadyUnscaled = Puff("Own clock", looping.Transform);
        alreadyUnscaled.UseUnscaledTime = true;
        alreadyUnscaled.Looping = true;
        var other = Puff("Other");
        other.Looping = true;
        var unscaler = looping.SceneObject.AddComponent<ParticleTimeUnscaler>();
        host.RunFrames(1);

        // With scaled time stopped, only effects on the unscaled clock advance: 6 frames add 0.1
        // s, while the unrelated effect stays exactly where it was.
        Time.TimeScale = 0;
        var before = (looping.Time, child.Time, other.Time);
        host.RunFrames(6);

        Assert.Equal(before.Item1 + 6 / 60f, looping.Time, 1e-4f);
        Assert.Equal(before.Item2 + 6 / 60f, child.Time, 1e-4f);
        Assert.Equal(before.Item3, other.Time);

        unscaler.Enabled = false;
        var stopped = looping.Time;
        host.RunFrames(3);
        Assert.Equal(stopped, looping.Time);
        // Disabling gives back scaled time only to effects the unscaler had switched; this one was
        // on real time before.
        Assert.True(alreadyUnscaled.UseUnscaledTime);

        unscaler.Enabled = true;
        host.RunFrames(3);
        // Playback resumes from where it stopped. All the running frames together stay under the
        // 0.2 s cycle, so its end plays no part in the sum.
        Assert.Equal(stopped + 3 / 60f, looping.Time, 1e-4f);
    }
}
