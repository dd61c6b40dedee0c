/*
 * Keeps one looping tween on each of a fixed set of transforms and times the engine's tick over
 * them. Setup creates the targets and starts their tweens through StartTween; FrameWithRestarts
 * uses the same method to replace some before it ticks, with next carrying its place in the array
 * from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>
/// One frame with 500 running tweens of every kind (endless yoyo loops, so the set is steady), and
/// one where 20 of them are killed and started again each frame, which the pools must absorb.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Restarts = 20;

    private GameHost host = null!;
    private Transform[] targets = [];
    private int next;

    [Params(500)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        targets = new Transform[Tweens];
        for (var i = 0; i < Tweens; i++)
        {
            var o = new SceneObject($"tweened {i}");
            targets[i] = o.Transform;
            StartTween(i);
        }
        host.RunFrames(120);
    }

    private void StartTween(int i)
    {
        var t = targets[i];
        // The index picks the kind, so a restarted target gets the same kind again and the mix
        // stays steady: with 500 targets, kinds 0 to 3 have 63 tweens and the others 62.
        var tween = (i % 8) switch
        {
            0 => t.TweenMove(new Vector3(i, 1, 0), 1f),
            1 => t.TweenLocalMove(new Vector3(0, i, 1), 0.8f),
            2 => t.TweenScale(2f, 0.6f),
            3 => t.TweenLocalRotate(new Vector3(0, 180, 0), 0.7f),
            4 => t.TweenJump(new Vector3(0, 0, 3), 1f, 2, 1.2f),
            5 => t.TweenPunchScale(new Vector3(0.3f), 0.5f),
            6 => t.TweenShakePosition(0.9f, 0.2f),
            _ => Tween.To(t, static x => x.LocalScale.Y, static (x, v) => x.LocalScale = x.LocalScale with { Y = v }, 3f, 1f),
        };
        tween.SetLoops(-1, LoopType.Yoyo);
    }

    [Benchmark(Description = "frame, 500 tweens")]
    public void Frame() => host.Tick();

    [Benchmark(Description = "frame, 500 tweens, 20 restarted")]
    public void FrameWithRestarts()
    {
        for (var k = 0; k < Restarts; k++)
        {
            var i = next;
            // Wraps at the end of the array, so 500 targets at 20 a frame are gone through once in
            // 25 frames.
            next = (next + 1) % targets.Length;
            // Killed before the new one starts, or running tweens would pile up on the target.
            targets[i].KillTweens();
            StartTween(i);
        }
        host.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
