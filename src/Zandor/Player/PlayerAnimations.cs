using Engine.Animation;

namespace Zandor;

/// <summary>
/// The character's state machine. The clips move the "Body" child of the animated model, so the
/// model itself stays free for the health scale and the clear jump. States: "Idle" until the
/// trigger "Walk"; then "SlimeWalk" or "MetalWalk" as the bool "IsSlime" says, switching as it
/// changes; the metal walk's footfalls call <c>Walk</c> at a quarter and three quarters of each
/// cycle. The triggers "Fall" and "Clear" lead to their states from anywhere.
/// </summary>
public static class PlayerAnimations
{
    public const string BodyPath = "Body";

    /// <summary>Seconds of one metal walk cycle (two footfalls) as seen, whatever the playback speed.</summary>
    public const float MetalWalkCycle = 0.9f;

    /// <summary>
    /// The controller, timed for an animator playing at <paramref name="playbackSpeed"/> (the
    /// character plays its animations at its walking speed): the clips' times are stretched by it,
    /// so what is seen keeps the durations written here.
    /// </summary>
    public static AnimatorController Create(float playbackSpeed)
    {
        var s = playbackSpeed;
        var controller = new AnimatorController("Player");
        controller.AddBool("IsSlime", true).AddTrigger("Walk").AddTrigger("Fall").AddTrigger("Clear");

        var idle = controller.AddState("Idle", Idle(s));
        var slimeWalk = controller.AddState("SlimeWalk", SlimeWalk(s));
        var metalWalk = controller.AddState("MetalWalk", MetalWalk(s));
        var fall = controller.AddState("Fall", Fall(s));
        var clear = controller.AddState("Clear", Clear(s));
        metalWalk.AddEvent(0.25f, nameof(PlayerAnimationController.Walk)).AddEvent(0.75f, nameof(PlayerAnimationController.Walk));

        idle.AddTransition(slimeWalk).When("Walk").When("IsSlime").WithDuration(0.1f);
        idle.AddTransition(metalWalk).When("Walk").WhenNot("IsSlime").WithDuration(0.1f);
        slimeWalk.AddTransition(metalWalk).WhenNot("IsSlime").WithDuration(0.1f);
        metalWalk.AddTransition(slimeWalk).When("IsSlime").WithDuration(0.1f);
        controller.AddAnyStateTransition(fall).When("Fall");
        controller.AddAnyStateTransition(clear).When("Clear");
        return controller;
    }

    /// <summary>Slow breathing.</summary>
    private static AnimationClip Idle(float s) => Clip("Idle", loop: true,
        scaleY: Keys(s, (0, 1), (0.8f, 1.035f), (1.6f, 1)),
        scaleXZ: Keys(s, (0, 1), (0.8f, 0.985f), (1.6f, 1)));

    /// <summary>Squash, stretch and a little hop, over and over.</summary>
    private static AnimationClip SlimeWalk(float s) => Clip("SlimeWalk", loop: true,
        scaleY: Keys(s, (0, 1), (0.18f, 0.88f), (0.42f, 1.08f), (0.64f, 0.98f), (0.8f, 1)),
        scaleXZ: Keys(s, (0, 1), (0.18f, 1.07f), (0.42f, 0.95f), (0.64f, 1.01f), (0.8f, 1)),
        positionY: Keys(s, (0, 0), (0.2f, 0), (0.42f, 0.05f), (0.62f, 0), (0.8f, 0)));

    /// <summary>A heavy waddle: the body rocks onto each side and lands hard twice a cycle.</summary>
    private static AnimationClip MetalWalk(float s)
    {
        var T = MetalWalkCycle * s;
        // the landings are sharp: the height comes down steeply into them and leaves steeply
        var slope = 0.3f / s;
        var bounce = new AnimationCurve(
            new Keyframe(0, 0.045f), new Keyframe(T * 0.25f, 0, -slope, slope),
            new Keyframe(T * 0.5f, 0.045f), new Keyframe(T * 0.75f, 0, -slope, slope), new Keyframe(T, 0.045f));
        var clip = Clip("MetalWalk", loop: true,
            scaleY: Keys(1, (0, 1.02f), (T * 0.25f, 0.95f), (T * 0.5f, 1.02f), (T * 0.75f, 0.95f), (T, 1.02f)),
            scaleXZ: Keys(1, (0, 0.99f), (T * 0.25f, 1.03f), (T * 0.5f, 0.99f), (T * 0.75f, 1.03f), (T, 0.99f)));
        clip.SetCurve(BodyPath, AnimatedProperty.LocalPositionY, bounce);
        clip.SetCurve(BodyPath, AnimatedProperty.LocalEulerZ, Keys(1, (0, 0), (T * 0.25f, 6), (T * 0.5f, 0), (T * 0.75f, -6), (T, 0)));
        return clip;
    }

    /// <summary>Stretched upwards in surprise, held.</summary>
    private static AnimationClip Fall(float s) => Clip("Fall", loop: false,
        scaleY: Keys(s, (0, 1), (0.12f, 1.3f), (0.3f, 1.22f)),
        scaleXZ: Keys(s, (0, 1), (0.12f, 0.8f), (0.3f, 0.84f)));

    /// <summary>Happy hops with a squash at every landing.</summary>
    private static AnimationClip Clear(float s) => Clip("Clear", loop: true,
        scaleY: Keys(s, (0, 0.82f), (0.12f, 1.12f), (0.3f, 1.02f), (0.48f, 1.1f), (0.6f, 0.82f)),
        scaleXZ: Keys(s, (0, 1.12f), (0.12f, 0.92f), (0.3f, 0.99f), (0.48f, 0.94f), (0.6f, 1.12f)),
        positionY: Keys(s, (0, 0), (0.1f, 0.12f), (0.3f, 0.32f), (0.5f, 0.12f), (0.6f, 0)));

    private static AnimationClip Clip(string name, bool loop, AnimationCurve scaleY, AnimationCurve scaleXZ, AnimationCurve? positionY = null)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        clip.SetCurve(BodyPath, AnimatedProperty.LocalScaleY, scaleY);
        clip.SetCurve(BodyPath, AnimatedProperty.LocalScaleX, scaleXZ);
        clip.SetCurve(BodyPath, AnimatedProperty.LocalScaleZ, scaleXZ);
        clip.SetCurve(BodyPath, AnimatedProperty.LocalPositionY, positionY ?? Keys(1, (0, 0), (scaleY.EndTime, 0)));
        // every state sets the rock, so leaving the waddle mid-swing straightens the body
        clip.SetCurve(BodyPath, AnimatedProperty.LocalEulerZ, Keys(1, (0, 0), (scaleY.EndTime, 0)));
        return clip;
    }

    /// <summary>A curve through flat keys, their times multiplied by <paramref name="s"/>.</summary>
    private static AnimationCurve Keys(float s, params (float Time, float Value)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in keys) curve.AddKey(time * s, value);
        return curve;
    }
}
