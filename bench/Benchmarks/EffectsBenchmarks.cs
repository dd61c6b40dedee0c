/*
 * Measures two separate effect scenes, one of blend-shape meshes and one of particles, each with
 * its own global setup. Both setups go through Start, which installs a render backend that fetches
 * meshes without drawing them; without it a headless frame would not ask for that geometry. The
 * scenes run for a while before measuring, and both benchmarks then tick the shared host field
 * once per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace Benchmarks;

/// <summary>
/// One frame of effects as the window would draw them: 100 wobbling blobs (a 2,145-vertex sphere
/// with three blend shapes, weights changed every frame), and a looping particle fountain of
/// about a thousand particles, with every renderer's mesh fetched as the backend does.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private const int Blobs = 100;

    private GameHost host = null!;

    /// <summary>
    /// Target ties this setup to one benchmark, so the particle scene is never present in the blob
    /// measurement.
    /// </summary>
    [GlobalSetup(Target = nameof(BlendShapeFrame))]
    public void SetupBlobs()
    {
        Start();
        var mesh = Blob(rings: 32, segments: 64);
        for (var i = 0; i < Blobs; i++)
        {
            var o = new SceneObject($"blob {i}");
            // Lays the blobs out ten to a row, two units apart: blob 37 stands at x = 14, z = 6.
            o.Transform.Position = new Vector3(i % 10 * 2, 0, i / 10 * 2);
            // One mesh is shared by all blobs, while the weights are set on each blob's own
            // renderer.
            o.AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh;
            o.AddComponent<Wobble>().Phase = i * 17f;
        }
        host.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(ParticleFrame))]
    public void SetupParticles()
    {
        Start();
        new SceneObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 2, -10);
        var o = new SceneObject("fountain");
        var ps = o.AddComponent<ParticleSystem>();
        // With 500 particles a second living 2 seconds, the count levels off near 1,000; the
        // warm-up frames let it build up.
        ps.RateOverTime = 500;
        ps.StartLifetime = 2;
        ps.StartSpeed = new FloatRange(3, 5);
        ps.GravityModifier = 0.5f;
        ps.SizeOverLifetime = static t => 1 - t;
        ps.ColorOverLifetime = new Gradient(Color.White, Color.Clear);
        o.AddComponent<ParticleSystemRenderer>();
        host.RunFrames(180);
    }

    [Benchmark]
    public void BlendShapeFrame() => host.Tick();

    [Benchmark]
    public void ParticleFrame() => host.Tick();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Start()
    {
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "zandor-bench"), EchoLog = false });
        host.Loop.Renderer = new MeshFetcher();
    }

    /// <summary>A UV sphere of radius 0.5 with "squash", "stretch" and "ripple" shapes.</summary>
    private static Mesh Blob(int rings, int segments)
    {
        // Each ring repeats its first vertex at the end so that the texture seam can hold both u =
        // 0 and u = 1: 33 × 65 = 2,145 vertices.
        var count = (rings + 1) * (segments + 1);
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        var squash = new Vector3[count];
        var stretch = new Vector3[count];
        var ripple = new Vector3[count];
        for (var r = 0; r <= rings; r++)
            for (var s = 0; s <= segments; s++)
            {
                var i = r * (segments + 1) + s;
                // Theta runs from pole to pole and phi once round, so n is a unit vector that
                // serves as position, direction and shape offset.
                var theta = MathF.PI * r / rings;
                var phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices[i] = n * 0.5f;
                uv[i] = new Vector2((float)s / segments, 1 - (float)r / rings);
                // The shape arrays hold offsets from the base vertex, not finished positions.
                // Squash widens x and z while flattening y.
                squash[i] = new Vector3(n.X * 0.15f, -n.Y * 0.2f, n.Z * 0.15f);
                stretch[i] = new Vector3(0, n.Y * 0.25f, 0);
                // Moves vertices along their direction by at most 0.05, in four waves round the
                // sphere.
                ripple[i] = n * (0.05f * MathF.Sin(phi * 4));
            }
        var triangles = new List<int>();
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // Here a is a grid corner and b the one a ring further on. The first cell has a =
                // 0, b = 65, giving triangles 0, 65, 1 and 1, 65, 66.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var mesh = new Mesh("blob") { Vertices = vertices, Uv = uv, Triangles = [.. triangles] };
        mesh.RecalculateNormals();
        // The order of these calls must match Speeds in Wobble, which addresses the shapes by
        // index.
        mesh.AddBlendShape("squash", squash);
        mesh.AddBlendShape("stretch", stretch);
        mesh.AddBlendShape("ripple", ripple);
        return mesh;
    }

    /// <summary>Asks every renderer for its mesh, as the window's renderer does before drawing.</summary>
    private sealed class MeshFetcher : IRenderBackend
    {
        public void Render()
        {
            var renderers = Renderer.All;
            // Reading Mesh is the whole point; the result is dropped because nothing is drawn.
            for (var i = 0; i < renderers.Count; i++)
                if (renderers[i] is MeshRenderer r) _ = r.Mesh;
        }
    }

    /// <summary>The player's wobble: three phases at their own speeds driving the three shapes.</summary>
    private sealed class Wobble : Component
    {
        /// <summary>
        /// Degrees per second, one entry per blend shape: 180 gives a cycle of two seconds.
        /// </summary>
        private static readonly float[] Speeds = [180f, 250f, 400f];
        private SkinnedMeshRenderer renderer = null!;

        public float Phase { get; set; }

        protected override void Start() => renderer = GetComponent<SkinnedMeshRenderer>()!;

        protected override void LateUpdate()
        {
            Phase += Time.DeltaTime;
            // Maps the sine from -1..1 to a weight of 0..100. For the first shape, Phase 0 gives
            // 50 and Phase 0.5 gives sin 90° = 1, hence 100.
            for (var i = 0; i < Speeds.Length; i++)
                renderer.SetBlendShapeWeight(i, (MathF.Sin(Phase * Speeds[i] * MathUtil.Deg2Rad) + 1) * 50);
        }
    }
}
