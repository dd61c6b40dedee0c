/*
 * Measures a host tick over many small components, each rotating its transform and being watched
 * for changes to a counter. Setup creates the objects and subscriptions and warms them up; the
 * benchmark itself only ticks.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using R3;

namespace Benchmarks;

/// <summary>One frame of a scene with many updating components and value watches.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private GameHost host = null!;
    private readonly CompositeDisposable subscriptions = new();

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"spinner {i}");
            var spinner = o.AddComponent<Spinner>();
            // The watch compares Turns over time instead of being notified, so it costs something
            // even in frames without a change. The static lambdas capture nothing.
            Observable.EveryValueChanged(spinner, static s => s.Turns).Subscribe(static _ => { }).AddTo(subscriptions);
        }
        host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => host.Tick();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Ends the watches before the host goes.
        subscriptions.Dispose();
        host.Dispose();
    }

    private sealed class Spinner : Component
    {
        public int Turns;

        protected override void Update()
        {
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, Time.DeltaTime);
            // Turns changes on one frame in 30, so the watches mostly find an unchanged value.
            if (Time.FrameCount % 30 == 0) Turns++;
        }
    }
}
