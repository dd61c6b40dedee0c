/*
 * Measures a host tick while animators play a looping clip whose event can reach a component on
 * the same object. Setup builds one controller, shares it among the objects and runs 120 frames,
 * so start-up work stays out of the measurement. Frame then flips the bool that drives the two
 * opposite transitions at intervals and advances the host.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;

namespace Benchmarks;

/// <summary>One frame of 500 animators walking a looping clip state with a step event, switching state on a bool.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private GameHost host = null!;
    private Animator[] animators = [];

    [Params(500)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        var walkClip = new AnimationClip("Walk") { Loop = true }
            .SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0, 0, 0.5f, 0.2f))
            .SetCurve("", AnimatedProperty.LocalEulerY, AnimationCurve.Linear(0, 0, 0.5f, 30));
        walkClip.AddEvent(0.5f, "Walk");
        var controller = new AnimatorController("walker").AddBool("IsSlime");
        var walk = controller.AddState("Walk", walkClip);
        // Both states play the same clip, so a switch changes the state but not the curves or the
        // event.
        var slime = controller.AddState("SlimeWalk", walkClip);
        walk.AddTransition(slime).When("IsSlime");
        slime.AddTransition(walk).WhenNot("IsSlime");
        animators = new Animator[Animators];
        for (var i = 0; i < Animators; i++)
        {
            var o = new SceneObject($"walker {i}");
            o.AddComponent<StepRelay>();
            animators[i] = o.AddComponent<Animator>();
            animators[i].Controller = controller;
        }
        host.RunFrames(120);
    }

    [Benchmark(Description = "frame, 500 animators")]
    public void Frame()
    {
        // Frame counts divisible by 30 toggle the whole crowd: false to true takes Walk to
        // SlimeWalk, the next toggle leads back. The flip precedes the tick, so that tick already
        // sees the new value.
        if (Time.FrameCount % 30 == 0)
            foreach (var a in animators) a.SetBool("IsSlime", !a.GetBool("IsSlime"));
        host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private sealed class StepRelay : Component
    {
        public int Steps;

        public void Walk() => Steps++;
    }
}
