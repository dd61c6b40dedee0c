using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Benchmarks;

/// <summary>
/// One physics step of 200 dynamic boxes on a track: a long static floor. Walking, each box is
/// moved forward every step as a character is (turning round every 10 s so that it stays on the
/// track); resting, the boxes lie still and fall asleep.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Bodies = 200;
    private readonly List<Rigidbody> boxes = [];
    private GameHost host = null!;
    private int step;

    [Params(true, false)]
    public bool Walking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        var track = new SceneObject("track").AddComponent<BoxCollider>();
        track.Size = new Vector3(12, 1, 400);
        track.Transform.Position = new Vector3(0, -0.5f, 0);
        for (var i = 0; i < Bodies; i++)
        {
            var o = new SceneObject($"box {i}");
            o.Transform.Position = new Vector3(i % 8 * 1.4f - 4.9f, 0.5f, i / 8 * 1.4f - 17f);
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            boxes.Add(rb);
        }
        // settle, and let the walking warm up its contacts and pools
        for (var i = 0; i < 600; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        if (Walking)
        {
            var forward = step++ / 500 % 2 == 0 ? 0.02f : -0.02f;
            foreach (var rb in boxes) rb.MovePosition(rb.Position + new Vector3(0, 0, forward));
        }
        PhysicsSystem.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
