using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Built-in shapes as new meshes, centred on the origin, with outward normals, texture coordinates
/// (v = 0 at the bottom as seen from outside) and the engine's winding: clockwise seen from the front.
/// </summary>
public static class Primitives
{
    /// <summary>A cube with edges of <paramref name="size"/>; each face has its own four vertices.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var builder = new Builder(24, 36);
        var h = size / 2;
        foreach (var (normal, up) in CubeFaces)
        {
            // right as seen from outside, looking along -normal in a left-handed world
            var right = Vector3.Cross(up, -normal);
            var centre = normal * h;
            var start = builder.VertexCount;
            builder.Add(centre - right * h - up * h, normal, new Vector2(0, 0));
            builder.Add(centre - right * h + up * h, normal, new Vector2(0, 1));
            builder.Add(centre + right * h + up * h, normal, new Vector2(1, 1));
            builder.Add(centre + right * h - up * h, normal, new Vector2(1, 0));
            builder.Quad(start, start + 1, start + 2, start + 3);
        }
        return builder.Build("Cube");
    }

    /// <summary>A UV sphere: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        var profile = new ProfilePoint[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile[i] = new ProfilePoint(n * radius, n, 1 - (float)i / rings);
        }
        return Lathe("Sphere", profile, segments, caps: false, 0, 0);
    }

    /// <summary>A capsule along Y: <paramref name="height"/> from tip to tip, hemispheres of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int capRings = 8)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(capRings, 1, nameof(capRings));
        var half = MathF.Max(height / 2 - radius, 0);
        var total = 2 * half + 2 * radius;
        var profile = new ProfilePoint[2 * capRings + 2];
        for (var i = 0; i <= capRings; i++)
        {
            var theta = MathF.PI / 2 * i / capRings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile[i] = Point(n * radius + new Vector2(0, half), n);
            var bottom = new Vector2(MathF.Cos(theta), -MathF.Sin(theta));
            profile[capRings + 1 + i] = Point(bottom * radius - new Vector2(0, half), bottom);
        }
        return Lathe("Capsule", profile, segments, caps: false, 0, 0);

        // v runs along the height so a texture wraps the capsule without stretching at the caps
        ProfilePoint Point(Vector2 p, Vector2 n) => new(p, n, (p.Y + total / 2) / total);
    }

    /// <summary>A cylinder along Y with flat caps; the caps have their own vertices for a sharp rim.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        var h = height / 2;
        ProfilePoint[] side = [new(new Vector2(radius, h), Vector2.UnitX, 1), new(new Vector2(radius, -h), Vector2.UnitX, 0)];
        return Lathe("Cylinder", side, segments, caps: true, radius, h);
    }

    /// <summary>A flat square in the XZ plane facing +Y, split into <paramref name="subdivisions"/>² quads.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        RequireAtLeast(subdivisions, 1, nameof(subdivisions));
        var n = subdivisions;
        var builder = new Builder((n + 1) * (n + 1), n * n * 6);
        for (var iz = 0; iz <= n; iz++)
            for (var ix = 0; ix <= n; ix++)
            {
                float u = (float)ix / n, v = (float)iz / n;
                builder.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (var iz = 0; iz < n; iz++)
            for (var ix = 0; ix < n; ix++)
            {
                var a = iz * (n + 1) + ix;
                // seen from above with +Z up the screen: a bottom left, a + n + 1 top left
                builder.Quad(a, a + n + 1, a + n + 2, a + 1);
            }
        return builder.Build("Plane");
    }

    /// <summary>A square in the XY plane facing -Z, so a camera looking along +Z sees its front.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var builder = new Builder(4, 6);
        var h = size / 2;
        var normal = -Vector3.UnitZ;
        builder.Add(new Vector3(-h, -h, 0), normal, new Vector2(0, 0));
        builder.Add(new Vector3(-h, h, 0), normal, new Vector2(0, 1));
        builder.Add(new Vector3(h, h, 0), normal, new Vector2(1, 1));
        builder.Add(new Vector3(h, -h, 0), normal, new Vector2(1, 0));
        builder.Quad(0, 1, 2, 3);
        return builder.Build("Quad");
    }

    private static readonly (Vector3 Normal, Vector3 Up)[] CubeFaces =
    [
        (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitY, -Vector3.UnitZ),
    ];

    /// <summary>A point of a surface of revolution's outline: (radius, y), its normal in that plane, and v.</summary>
    private readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float V);

    /// <summary>
    /// Turns an outline given top to bottom around the Y axis. Seen from outside, the angle grows to
    /// the right and the outline runs down, which fixes the clockwise order of each quad.
    /// </summary>
    private static Mesh Lathe(string name, ProfilePoint[] profile, int segments, bool caps, float capRadius, float capHeight)
    {
        var rows = profile.Length;
        var builder = new Builder(rows * (segments + 1) + (caps ? 2 * (segments + 2) : 0),
            (rows - 1) * segments * 6 + (caps ? 2 * segments * 3 : 0));
        for (var i = 0; i < rows; i++)
        {
            var p = profile[i];
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * MathF.PI * j / segments;
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                builder.Add(new Vector3(p.Position.X * cos, p.Position.Y, p.Position.X * sin),
                    Vector3.Normalize(new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin)),
                    new Vector2((float)j / segments, p.V));
            }
        }
        for (var i = 0; i < rows - 1; i++)
            for (var j = 0; j < segments; j++)
            {
                int top = i * (segments + 1) + j, bottom = top + segments + 1;
                builder.Quad(bottom, top, top + 1, bottom + 1);
            }
        if (caps)
        {
            Cap(builder, segments, capRadius, capHeight, Vector3.UnitY);
            Cap(builder, segments, capRadius, -capHeight, -Vector3.UnitY);
        }
        return builder.Build(name);
    }

    private static void Cap(Builder builder, int segments, float radius, float y, Vector3 normal)
    {
        var centre = builder.VertexCount;
        builder.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2 * MathF.PI * j / segments;
            float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
            builder.Add(new Vector3(radius * cos, y, radius * sin), normal, new Vector2(0.5f + cos / 2, 0.5f + sin / 2));
        }
        for (var j = 0; j < segments; j++)
        {
            int a = centre + 1 + j, b = a + 1;
            // the angle turns counter-clockwise seen from above, so the top cap takes the ring backwards
            if (normal.Y > 0) builder.Triangle(centre, b, a);
            else builder.Triangle(centre, a, b);
        }
    }

    private static void RequireAtLeast(int value, int minimum, string name)
    {
        if (value < minimum) throw new ArgumentOutOfRangeException(name, value, $"{name} must be at least {minimum}.");
    }

    private sealed class Builder(int vertices, int indices)
    {
        private readonly List<Vector3> positions = new(vertices);
        private readonly List<Vector3> normals = new(vertices);
        private readonly List<Vector2> uv = new(vertices);
        private readonly List<int> triangles = new(indices);

        public int VertexCount => positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 texCoord)
        {
            positions.Add(position);
            normals.Add(normal);
            uv.Add(texCoord);
        }

        public void Triangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>Corners in clockwise order seen from the front: bottom left, top left, top right, bottom right.</summary>
        public void Quad(int bottomLeft, int topLeft, int topRight, int bottomRight)
        {
            Triangle(bottomLeft, topLeft, topRight);
            Triangle(bottomLeft, topRight, bottomRight);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uv],
            Triangles = [.. triangles],
        };
    }
}
