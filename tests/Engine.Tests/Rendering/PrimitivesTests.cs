/*
 * Checks the geometry of the built-in shapes: counts, index ranges, winding, normals, sizes and
 * refused arguments. Most theories pass a shape name to Make, which builds the mesh with default
 * arguments, and then walk its arrays. Winding is tested against the mesh's own normals and the
 * normals against the shape's centre, so together they show that closed shapes face outwards.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// A grid of r by s cells has (r + 1) * (s + 1) vertices and two triangles per cell. The
    /// sphere's 16 by 32 cells thus give 17 * 33 = 561 vertices and 1024 triangles.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        // name, vertices, triangles
        { "Cube", 24, 12 },
        { "Sphere", 17 * 33, 16 * 32 * 2 },
        { "Capsule", 18 * 33, 17 * 32 * 2 },
        { "Cylinder", 2 * 33 + 2 * 34, 32 * 2 + 2 * 32 },
        { "Plane", 11 * 11, 10 * 10 * 2 },
        { "Quad", 4, 2 },
    };

    /// <summary>
    /// An unknown name falls through to the quad; the count test would catch that by comparing
    /// mesh.Name with the name asked for.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Cube" => Primitives.Cube(),
        "Sphere" => Primitives.Sphere(),
        "Capsule" => Primitives.Capsule(),
        "Cylinder" => Primitives.Cylinder(),
        "Plane" => Primitives.Plane(),
        _ => Primitives.Quad(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_counts_unit_normals_and_texture_coordinates_in_range(string name, int vertices, int triangles)
    {
        var mesh = Make(name);

        Assert.Equal(name, mesh.Name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.Triangles.Length);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.Uv.Length);
        Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, vertices - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    [InlineData("Plane")]
    [InlineData("Quad")]
    public void Every_triangle_winds_clockwise_seen_from_the_side_its_normals_face(string name)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var faces = 0;
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            // The order of the corners decides which way the cross product points, so swapping two
            // of them flips the sign of the dot product below. Only the sign matters, which is why
            // neither vector is normalised.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle without area has no direction, and its zero dot product would fail the
            // check.
            if (face.LengthSquared() < 1e-12f) continue; // the poles' collapsed triangles
            faces++;
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0, $"{name} triangle {i / 3} faces away from its normals");
        }
        // Keeps the skip above from hiding a broken mesh. A sphere losing 32 triangles at each
        // pole keeps 960 of 1024, about 94 percent, and passes.
        Assert.True(faces >= mesh.Triangles.Length / 3 * 0.9, $"{name}: only {faces} triangles have an area");
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    public void Closed_shapes_have_normals_pointing_away_from_their_centre(string name)
    {
        var mesh = Make(name);
        // The shapes are centred on the origin, so a vertex position doubles as the outward
        // direction. Plane and quad are left out because their normals are perpendicular to their
        // positions, which gives 0.
        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0, $"{name} vertex {i} at {mesh.Vertices[i]} has normal {mesh.Normals[i]}");
    }

    [Fact]
    public void Sizes_follow_the_parameters_and_flat_shapes_face_their_axis()
    {
        // Extents are half sizes: an edge of 1.5 gives 0.75. The round shapes below are compared
        // with a tolerance because their points are subject to rounding.
        Assert.Equal(new Vector3(0.75f), Primitives.Cube(1.5f).Bounds.Extents);
        Assert.Equal(new Vector3(2, 2, 2), Primitives.Sphere(2).Bounds.Extents, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.5f), Primitives.Capsule(0.5f, 3).Bounds.Extents, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(1, 0.5f, 1), Primitives.Cylinder(1, 1).Bounds.Extents, new VectorTolerance(1e-4f));
        // a capsule shorter than its two caps is a sphere
        Assert.Equal(new Vector3(0.5f), Primitives.Capsule(0.5f, 0.2f).Bounds.Extents, new VectorTolerance(1e-4f));

        var plane = Primitives.Plane(4, 2);
        Assert.Equal(new Vector3(2, 0, 2), plane.Bounds.Extents);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Quad(2).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(1, 1, 0), Primitives.Quad(2).Bounds.Extents);
    }

    [Fact]
    public void Computed_normals_of_a_shape_agree_with_its_own()
    {
        var cube = Primitives.Cube();
        var computed = new Vector3[cube.VertexCount];
        // Taken before the call to show that writing normals into the caller's array does not
        // count as a change to the mesh.
        var version = cube.Version;

        cube.CalculateNormals(computed);

        Assert.Equal(cube.Normals, computed, new VectorTolerance(1e-5f));
        Assert.Equal(version, cube.Version);
        Assert.Throws<ArgumentException>(() => cube.CalculateNormals(new Vector3[3]));
    }

    [Theory]
    [InlineData("segments")]
    [InlineData("rings")]
    [InlineData("subdivisions")]
    public void Too_few_divisions_are_refused(string parameter)
    {
        // Comparing ParamName afterwards makes sure the refusal comes from the argument under
        // test.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => parameter switch
        {
            "segments" => Primitives.Cylinder(segments: 2),
            "rings" => Primitives.Sphere(rings: 1),
            _ => Primitives.Plane(subdivisions: 0),
        });
        Assert.Equal(parameter, e.ParamName);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code, which
        /// only a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
