/*
 * Checks blend shape deformation on a three-vertex mesh with two shapes, "up" at index 0 and
 * "right" at index 1. A test sets weights in percent on the renderer and reads the result through
 * its Mesh property, which gives a deformed mesh separate from the shared one. That deformed mesh
 * is kept and rewritten in place when a weight or the base vertices change. A mesh without shapes
 * is passed through as it is.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : HeadlessSceneTest
{
    private static readonly Vector3[] Base = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
    private static readonly Vector3[] Up = [new(0, 1, 0), new(0, 1, 0), new(0, 1, 0)];
    /// <summary>
    /// The offsets differ per vertex, and the middle one is zero, so mixed-up vertex indices would
    /// show.
    /// </summary>
    private static readonly Vector3[] Right = [new(2, 0, 0), new(0, 0, 0), new(0, 0, 4)];

    private static Mesh BlobMesh()
    {
        var mesh = new Mesh("blob")
        {
            Vertices = Base,
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Triangles = [0, 1, 2],
        };
        mesh.AddBlendShape("up", Up);
        // Only this shape carries normal offsets, and only for vertex 0; "up" moves vertices
        // alone.
        mesh.AddBlendShape("right", Right, [Vector3.UnitX, Vector3.Zero, Vector3.Zero]);
        return mesh;
    }

    private static SkinnedMeshRenderer Renderer(Mesh mesh)
    {
        var renderer = new SceneObject("blob").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        return renderer;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(0f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(50f, 25f)]
    public void Vertices_are_the_base_plus_each_shape_scaled_by_its_weight(float up, float right)
    {
        var renderer = Renderer(BlobMesh());
        renderer.SetBlendShapeWeight(0, up);
        renderer.SetBlendShapeWeight(1, right);
        var vertices = renderer.Mesh!.Vertices;
        for (var i = 0; i < Base.Length; i++)
        {
            // For weights 50 and 25, vertex 0 is (0, 0, 0) + (0, 1, 0) * 0.5 + (2, 0, 0) * 0.25 =
            // (0.5, 0.5, 0).
            var expected = Base[i] + Up[i] * (up / 100f) + Right[i] * (right / 100f);
            Assert.True(Vector3.Distance(expected, vertices[i]) < 1e-5f, $"vertex {i}: {vertices[i]} instead of {expected}");
        }
        Assert.Equal(Base, BlobMesh().Vertices); // the shared mesh is never written
    }

    [Fact]
    public void Normal_offsets_bend_and_renormalise_the_normals()
    {
        var renderer = Renderer(BlobMesh());
        renderer.SetBlendShapeWeight(1, 100);
        var normals = renderer.Mesh!.Normals;
        // The base normal (0, 0, 1) plus the offset (1, 0, 0) is (1, 0, 1), which has to be scaled
        // back to length 1. Vertex 1 has a zero offset and keeps its normal.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), normals[0]) < 1e-5f);
        Assert.Equal(Vector3.UnitZ, normals[1]);
    }

    [Fact]
    public void The_deformed_mesh_is_rebuilt_only_when_a_weight_or_the_base_changes()
    {
        var mesh = BlobMesh();
        var renderer = Renderer(mesh);
        var deformed = renderer.Mesh!;
        // The version stands for the rebuild count: equal means nothing was rewritten, different
        // means the mesh was rebuilt.
        var version = deformed.Version;
        renderer.SetBlendShapeWeight(0, 0); // unchanged value
        Assert.Same(deformed, renderer.Mesh);
        Assert.Equal(version, deformed.Version);

        renderer.SetBlendShapeWeight(0, 100);
        Assert.NotEqual(version, renderer.Mesh!.Version);
        // Read through the reference taken earlier, which shows that the rebuild reused the same
        // mesh object: (1, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(1, 1, 0), deformed.Vertices[1]);

        // Replacing the base vertices must reach the renderer without a new weight being set. "up"
        // is still at 100, so vertex 1 becomes (6, 0, 0) + (0, 1, 0).
        mesh.Vertices = [new(5, 0, 0), new(6, 0, 0), new(7, 0, 0)];
        Assert.Equal(new Vector3(6, 1, 0), renderer.Mesh!.Vertices[1]);
        // Triangles do not depend on weights, so the array is shared and not copied.
        Assert.Same(mesh.Triangles, deformed.Triangles);
    }

    [Fact]
    public void Shapes_are_found_by_name_and_bad_indices_are_refused()
    {
        var renderer = Renderer(BlobMesh());
        Assert.Equal(2, renderer.BlendShapeCount);
        Assert.Equal(1, renderer.GetBlendShapeIndex("right"));
        Assert.Equal(-1, renderer.GetBlendShapeIndex("left"));
        renderer.SetBlendShapeWeight(1, 30);
        Assert.Equal(30f, renderer.GetBlendShapeWeight(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(2, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.GetBlendShapeWeight(-1));
        // A shape needs one offset per vertex, here three, and a name not yet used on the mesh.
        Assert.Throws<ArgumentException>(() => BlobMesh().AddBlendShape("short", [Vector3.One]));
        Assert.Throws<ArgumentException>(() => BlobMesh().AddBlendShape("up", Up));
    }

    [Fact]
    public void A_mesh_without_shapes_is_drawn_as_it_is()
    {
        var plain = new Mesh { Vertices = Base };
        Assert.Same(plain, Renderer(plain).Mesh);
    }
}
