/*
 * Plays animation clips through a real Animator and checks what they write to transforms, renderer
 * properties and components. Play wraps a clip in a controller with a single state, and the test
 * then advances Host and reads the animated values. Expected numbers rest on 60 frames making one
 * second, so 30 frames sample a curve at 0.5 s. Fader and StepCounter are minimal targets for a
 * bound property and for a clip event.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

public class AnimationClipTests : EngineTest
{
    /// <summary>Stands in for a UI control with an alpha, bound through the generic property.</summary>
    private sealed class Fader : Component
    {
        public float Alpha = 1;
    }

    /// <summary>
    /// The setter receives the component as an argument and captures nothing, so this one static
    /// property can drive whichever Fader the clip's path leads to.
    /// </summary>
    private static readonly AnimatedProperty FaderAlpha = AnimatedProperty.Of<Fader>("Fader.Alpha", static (f, a) => f.Alpha = a);

    private static Animator Play(AnimationClip clip, SceneObject target)
    {
        // No explicit start call follows: giving the animator a controller whose only state holds
        // the clip is enough for the next frames to play it.
        var c = new AnimatorController();
        c.AddState(clip.Name, clip);
        var animator = target.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void A_clip_drives_transforms_below_the_animator_renderer_properties_and_bound_components()
    {
        var root = new SceneObject("curtain");
        var body = new SceneObject("Body", root.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        var fader = root.AddComponent<Fader>();
        // The first argument is a path below the animator's object, so "Body" reaches the child
        // and an empty path means the animator's own object.
        var clip = new AnimationClip("Open")
            .SetCurve("Body", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0, 0, 1, 2))
            .SetCurve("Body", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("Body", AnimatedProperty.RendererFloat("_Rate"), AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("", FaderAlpha, AnimationCurve.Linear(0, 1, 1, 0));
        Play(clip, root);

        Host.RunFrames(30);

        // Halfway through one-second lines: Y is 0 + 0.5 × 2 = 1, and scale X is 1 + 0.5 × 2 = 2.
        Assert.Equal(1f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(2f, body.Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, renderer.PropertyBlock.GetFloat("_Rate"), 4);
        Assert.Equal(0.5f, fader.Alpha, 4);

        Host.RunFrames(60); // a non-looping clip holds its last pose
        Assert.Equal(2f, body.Transform.LocalPosition.Y);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void Euler_curves_of_one_transform_combine_and_keep_angles_a_round_trip_would_lose()
    {
        var root = new SceneObject("spinner");
        var clip = new AnimationClip("Spin") { Loop = true }
            .SetCurve("", AnimatedProperty.LocalEulerX, AnimationCurve.Constant(0, 1, 90))
            .SetCurve("", AnimatedProperty.LocalEulerY, AnimationCurve.Linear(0, 0, 1, 360));
        Play(clip, root);

        Host.RunFrames(15); // x = 90 (the pitch where yaw and roll fold together), y = 90

        var expected = MathUtil.FromEuler(90, 90, 0);
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a difference of roughly 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, root.Transform.LocalRotation)) > 0.9999f, $"{root.Transform.LocalRotation}");
    }

    [Fact]
    public void A_looping_clip_wraps_and_the_state_takes_its_length_and_loop_from_it()
    {
        var root = new SceneObject("bob");
        var clip = new AnimationClip("Bob") { Loop = true }
            .SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0, 0, 0.5f, 1));
        var animator = Play(clip, root);

        Host.RunFrames(45); // 0.75 s: a quarter into the second loop

        // The last key sets the length to 0.5 s, so 0.75 s wraps to 0.25 s, halfway up the line.
        // NormalizedTime keeps counting whole loops instead of wrapping: 0.75 / 0.5 = 1.5.
        Assert.Equal(0.5f, root.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f, animator.CurrentStateInfo.Length);
        Assert.Equal(1.5f, animator.CurrentStateInfo.NormalizedTime, 4);
    }

    [Fact]
    public void Clip_events_fire_like_state_events()
    {
        var root = new SceneObject("walker");
        var counter = root.AddComponent<StepCounter>();
        // There are no curves to take a length from, so it is set here. The event time is a
        // fraction of the clip: 0.5 × 0.5 s = 0.25 s, repeated every loop. The string names the
        // method called on StepCounter.
        var clip = new AnimationClip("Walk") { Loop = true, Length = 0.5f }.AddEvent(0.5f, "Walk");
        Play(clip, root);

        Host.RunFrames(60);

        Assert.Equal(2, counter.Walks); // at 0.25 s and 0.75 s
    }

    private sealed class StepCounter : Component
    {
        public int Walks;

        public void Walk() => Walks++;
    }

    [Fact]
    public void A_curve_for_something_the_object_lacks_is_warned_about_once_and_the_rest_still_plays()
    {
        var root = new SceneObject("plain");
        var clip = new AnimationClip("Half")
            .SetCurve("Missing/Child", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("", AnimatedProperty.RendererFloat("_Alpha"), AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("", AnimatedProperty.LocalPositionZ, AnimationCurve.Linear(0, 0, 1, 4));
        Play(clip, root);

        Host.RunFrames(60);

        // One warning for the missing child and one for the absent renderer. Sixty frames passed,
        // so a warning repeated per frame would push the count far above 2.
        Assert.Equal(2, Warnings.Count());
        Assert.Equal(4f, root.Transform.LocalPosition.Z);
    }

    [Fact]
    public void A_clip_is_as_long_as_its_latest_key_unless_given_a_length()
    {
        var clip = new AnimationClip("c")
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 0.4f, 1))
            .SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0, 0, 1.2f, 1))
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 0.2f, 1));

        // The third SetCurve has the same path and property as the first and replaces it, leaving
        // two curves; the latest remaining key is at 1.2 s.
        Assert.Equal(2, clip.Curves.Count);
        Assert.Equal(1.2f, clip.Length);
        clip.Length = 3;
        Assert.Equal(3f, clip.Length);
        // A length must be above zero; zero is rejected when it is assigned, not later during
        // playback.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Length = 0);
    }
}
