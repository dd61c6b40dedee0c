/*
 * Tests the mesh that the particle renderer builds, with one camera-facing quad of four vertices
 * per particle. The constructor prepares a system that does not start by itself and whose
 * particles stand still, live one second and have size 2, so particles appear only through Emit.
 * The tests then run frames and read renderer.Mesh to check geometry, colours and the reuse of its
 * arrays.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemRendererTests : HeadlessSceneTest
{
    private readonly ParticleSystem system;
    private readonly ParticleSystemRenderer renderer;

    public ParticleSystemRendererTests()
    {
        var o = new SceneObject("sparks");
        system = o.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.StartSpeed = 0;
        system.StartLifetime = 1;
        system.StartSize = 2;
        system.StartColor = new Color(1, 0.5f, 0.5f);
        renderer = o.AddComponent<ParticleSystemRenderer>();
    }

    [Fact]
    public void Quads_face_the_camera_with_size_and_colour_over_lifetime()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The yaw makes the camera's axes differ from the world's, so quads aligned to the world
        // would fail the checks below.
        camera.Transform.EulerAngles = new Vector3(0, 30, 0);
        system.SizeOverLifetime = t => 1 - t;
        system.ColorOverLifetime = new Gradient(Color.White, new Color(0, 0, 1, 0));
        system.Emit(1);
        Host.RunFrames(15); // a quarter of its life

        var mesh = renderer.Mesh!;
        var v = mesh.Vertices;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // Corner 0 to corner 3 runs along the camera's right and corner 0 to corner 1 along its
        // up.
        Assert.Equal(1.5f, Vector3.Dot(v[3] - v[0], right), 3); // 2 × (1 - 0.25)
        Assert.Equal(1.5f, Vector3.Dot(v[1] - v[0], up), 3);
        Assert.Equal(0f, Vector3.Dot(v[3] - v[0], camera.Transform.Forward), 4);
        // The cross product of the first triangle's edges gives its winding normal, which has to
        // point against the camera's view direction.
        var front = Vector3.Cross(v[1] - v[0], v[2] - v[0]);
        Assert.True(Vector3.Dot(front, camera.Transform.Forward) < 0, "the front face looks back at the camera");
        var c = mesh.Colors![0];
        // A quarter of the way the gradient gives (0.75, 0.75, 1, 0.75), and multiplying by the
        // start colour (1, 0.5, 0.5) gives the expected value. The components are rounded because
        // Color equality is exact.
        Assert.Equal(new Color(0.75f, 0.375f, 0.5f, 0.75f), c with { R = MathF.Round(c.R, 3), G = MathF.Round(c.G, 3), B = MathF.Round(c.B, 3), A = MathF.Round(c.A, 3) });
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles[..6]);
    }

    [Fact]
    public void The_mesh_reuses_its_arrays_and_collapses_unused_quads()
    {
        Assert.Null(renderer.Mesh);
        system.Emit(10);
        Host.RunFrames(1);
        var mesh = renderer.Mesh!;
        var vertices = mesh.Vertices;
        // Ten particles get room for 16 quads of four vertices.
        Assert.Equal(16 * 4, vertices.Length);

        system.Clear();
        system.Emit(3);
        Host.RunFrames(1);
        var version = renderer.Mesh!.Version;
        Assert.Same(vertices, renderer.Mesh!.Vertices);
        Assert.Equal(version, renderer.Mesh!.Version); // asked twice in a frame: built once
        // Three particles use the first 12 vertices. The rest are zeroed so that quads left from
        // the ten earlier particles shrink to a point and draw nothing.
        Assert.All(vertices[12..], p => Assert.Equal(Vector3.Zero, p));
        Assert.NotEqual(vertices[0], vertices[2]);

        Assert.Same(ParticleSystemRenderer.DefaultMaterial, renderer.SharedMaterial);
        Assert.True(renderer.SharedMaterial!.IsTransparent);
        Assert.Equal(Shaders.Unlit, renderer.SharedMaterial.Shader);
    }
}
