using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// The character's body: a subdivided icosahedron shaped into a soft gumdrop that sits on a flat
/// base at y = 0, with three blend shapes for the wobble ("Squash", "LeanLeft", "LeanRight", in the
/// order the controller drives them). Texture coordinates carry each vertex's undeformed x and
/// height, and the red vertex colour how far it faces forward, so the shader can draw the face
/// on the surface wherever the wobble moves it.
/// </summary>
public static class BlobMesh
{
    /// <summary>Half the width of the body at its widest, in world units.</summary>
    public const float Radius = 0.5f;

    /// <summary>Height of the top of the body above its base.</summary>
    public const float Height = 0.8f;

    // the unit sphere's centre sits this high; the base flattens everything below it to y = 0
    private const float CentreHeight = 0.33f;
    private const float VerticalRadius = Height - CentreHeight;

    public static Mesh Create(int subdivisions = 4)
    {
        var (directions, triangles) = Icosphere(subdivisions);
        var rest = new Vector3[directions.Length];
        for (var i = 0; i < rest.Length; i++) rest[i] = Shape(directions[i]);

        var mesh = new Mesh("Player Blob") { Vertices = rest, Triangles = triangles };
        var uv = new Vector2[rest.Length];
        var colors = new Color[rest.Length];
        for (var i = 0; i < rest.Length; i++)
        {
            uv[i] = new Vector2(rest[i].X, rest[i].Y);
            colors[i] = new Color(SmoothStep(0.12f, 0.3f, rest[i].Z), 0, 0, 1);
        }
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.RecalculateNormals();
        var normals = mesh.Normals;

        AddShape(mesh, "Squash", rest, normals, static p =>
        {
            // lower and wider, the base staying on the ground
            var h = p.Y / Height;
            var widen = 1f + 0.09f * MathF.Sin(MathF.PI * MathF.Min(h * 1.2f, 1f));
            return new Vector3(p.X * widen, p.Y * 0.86f, p.Z * widen);
        });
        AddShape(mesh, "LeanLeft", rest, normals, static p => Lean(p, -1f));
        AddShape(mesh, "LeanRight", rest, normals, static p => Lean(p, 1f));
        return mesh;
    }

    /// <summary>The top sways sideways on a bend that grows with height; the base stays put.</summary>
    private static Vector3 Lean(Vector3 p, float side)
    {
        var h = Math.Clamp(p.Y / Height, 0f, 1f);
        var bend = h * h;
        return new Vector3(p.X + side * 0.09f * bend, p.Y - 0.02f * bend * MathF.Abs(p.X) / Radius, p.Z);
    }

    /// <summary>A point of the unit sphere moved onto the blob's rest surface.</summary>
    private static Vector3 Shape(Vector3 d)
    {
        var y = CentreHeight + d.Y * VerticalRadius;
        // a flat base with a rounded rim: heights below the rim are eased onto the ground
        y = SmoothMax(y, 0f, 0.12f);
        // a soft body settles: wider low down than high up
        var low = SmoothStep(Height, 0f, y);
        var spread = Radius * (0.9f + 0.16f * low);
        return new Vector3(d.X * spread, y, d.Z * spread);
    }

    private static void AddShape(Mesh mesh, string name, Vector3[] rest, Vector3[] restNormals, Func<Vector3, Vector3> deform)
    {
        var shaped = new Vector3[rest.Length];
        for (var i = 0; i < rest.Length; i++) shaped[i] = deform(rest[i]);
        var probe = new Mesh { Vertices = shaped, Triangles = mesh.Triangles };
        var shapedNormals = new Vector3[rest.Length];
        probe.CalculateNormals(shapedNormals);
        var deltaVertices = new Vector3[rest.Length];
        var deltaNormals = new Vector3[rest.Length];
        for (var i = 0; i < rest.Length; i++)
        {
            deltaVertices[i] = shaped[i] - rest[i];
            deltaNormals[i] = shapedNormals[i] - restNormals[i];
        }
        mesh.AddBlendShape(name, deltaVertices, deltaNormals);
    }

    /// <summary>Unit directions of a subdivided icosahedron and its triangles, wound clockwise seen from outside.</summary>
    private static (Vector3[] Directions, int[] Triangles) Icosphere(int subdivisions)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var level = 0; level < subdivisions; level++)
        {
            var midpoints = new Dictionary<long, int>();
            int Midpoint(int a, int b)
            {
                var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (midpoints.TryGetValue(key, out var index)) return index;
                points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                midpoints[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var triangles = new int[faces.Count * 3];
        for (var i = 0; i < faces.Count; i++)
        {
            var (a, b, c) = faces[i];
            // the engine's front faces satisfy (b - a) × (c - a) pointing outwards
            var outward = Vector3.Dot(Vector3.Cross(points[b] - points[a], points[c] - points[a]), points[a] + points[b] + points[c]) > 0;
            (triangles[i * 3], triangles[i * 3 + 1], triangles[i * 3 + 2]) = outward ? (a, b, c) : (a, c, b);
        }
        return ([.. points], triangles);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>max(a, b) with the corner rounded over a width of <paramref name="k"/>.</summary>
    private static float SmoothMax(float a, float b, float k)
    {
        var h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Max(a, b) + h * h * k * 0.25f;
    }
}
