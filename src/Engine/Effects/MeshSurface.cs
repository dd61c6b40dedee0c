/*
 * Finds the texture point nearest a world position, or checks that a given texture point is
 * mapped, and measures how many world units one unit of U and V spans there. Both searches scan
 * the triangle list linearly, move corners to world space and accept a triangle only when TryScale
 * can measure it. No state is kept between calls.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Maps between world points on a mesh and its texture coordinates, triangle by triangle.</summary>
internal static class MeshSurface
{
    /// <summary>The texture point of the surface nearest to <paramref name="worldPoint"/>, over triangles that have a usable mapping.</summary>
    public static bool TryFindNearest(Mesh mesh, Matrix4x4 localToWorld, Vector3 worldPoint, out SurfacePoint point)
    {
        point = default;
        if (!HasMapping(mesh)) return false;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;
        var best = float.PositiveInfinity;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            var a = Vector3.Transform(vertices[ia], localToWorld);
            var b = Vector3.Transform(vertices[ib], localToWorld);
            var c = Vector3.Transform(vertices[ic], localToWorld);
            var weights = ClosestOnTriangle(worldPoint, a, b, c);
            var q = a * weights.X + b * weights.Y + c * weights.Z;
            var distance = Vector3.DistanceSquared(worldPoint, q);
            if (distance >= best) continue;
            // Tested before best is updated, so a triangle without a usable scale cannot hide a
            // farther one that has it. On equal distances the earlier triangle stays.
            if (!TryScale(a, b, c, uv[ia], uv[ib], uv[ic], out var perU, out var perV)) continue;
            best = distance;
            point = new SurfacePoint(uv[ia] * weights.X + uv[ib] * weights.Y + uv[ic] * weights.Z, perU, perV);
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>The surface scale at texture point <paramref name="uv"/>, from the first triangle whose mapping covers it.</summary>
    public static bool TryFindUv(Mesh mesh, Matrix4x4 localToWorld, Vector2 uv, out SurfacePoint point)
    {
        point = default;
        if (!HasMapping(mesh)) return false;
        var vertices = mesh.Vertices;
        var uvs = mesh.Uv;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            Vector2 ta = uvs[ia], tb = uvs[ib], tc = uvs[ic];
            var d1 = tb - ta;
            var d2 = tc - ta;
            // Twice the signed texture area; near zero there is nothing to divide by. Mirrored
            // mappings give a negative value and still work, as the sign cancels below.
            var det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f) continue;
            var rel = uv - ta;
            // Solves uv = ta + s * d1 + t * d2. With ta (0, 0), d1 (0.5, 0), d2 (0, 0.5) and uv
            // (0.1, 0.2), det is 0.25, s is 0.2 and t is 0.4, which lies inside.
            var s = (rel.X * d2.Y - d2.X * rel.Y) / det;
            var t = (d1.X * rel.Y - rel.X * d1.Y) / det;
            // Negative, so it widens all three bounds (the last to 1.00001) and rounding does not
            // lose points on a shared edge.
            const float slack = -1e-5f;
            if (s < slack || t < slack || s + t > 1 - slack) continue;
            var a = Vector3.Transform(vertices[ia], localToWorld);
            var b = Vector3.Transform(vertices[ib], localToWorld);
            var c = Vector3.Transform(vertices[ic], localToWorld);
            if (!TryScale(a, b, c, ta, tb, tc, out var perU, out var perV)) continue;
            point = new SurfacePoint(uv, perU, perV);
            return true;
        }
        return false;
    }

    /// <summary>
    /// One texture coordinate per vertex lets the same index read both arrays.
    /// </summary>
    private static bool HasMapping(Mesh mesh) => mesh.Uv.Length == mesh.VertexCount && mesh.Triangles.Length >= 3;

    /// <summary>World length of one unit of U and of V across a triangle (the texture mapping's derivatives).</summary>
    private static bool TryScale(Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc, out float perU, out float perV)
    {
        var e1 = b - a;
        var e2 = c - a;
        var d1 = tb - ta;
        var d2 = tc - ta;
        var det = d1.X * d2.Y - d2.X * d1.Y;
        perU = perV = 0;
        if (MathF.Abs(det) < 1e-12f) return false;
        // Solves the two edge equations for the world vector per unit of U. If 0.5 of U spans 2
        // world units, the result is 4.
        perU = ((e1 * d2.Y - e2 * d1.Y) / det).Length();
        perV = ((e2 * d1.X - e1 * d2.X) / det).Length();
        return perU > 0 && perV > 0;
    }

    /// <summary>Barycentric weights of the point of triangle abc closest to p.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners and edges are ruled out in turn, so the final case is left with points that
        // project inside the triangle.
        if (d1 <= 0 && d2 <= 0) return new Vector3(1, 0, 0);
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return new Vector3(0, 1, 0);
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            // The fraction along ab where p projects. For a (0, 0, 0), b (4, 0, 0) and p (1, -1,
            // 0), d1 is 4 and d3 is -12, giving 0.25.
            var v = d1 / (d1 - d3);
            return new Vector3(1 - v, v, 0);
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return new Vector3(0, 0, 1);
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            var w = d2 / (d2 - d6);
            return new Vector3(1 - w, 0, w);
        }
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            var w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            return new Vector3(0, 1 - w, w);
        }
        // va, vb and vc are proportional to the weights of a, b and c; dividing by their sum makes
        // the weights total 1.
        var denom = 1f / (va + vb + vc);
        var vv = vb * denom;
        var ww = vc * denom;
        return new Vector3(1 - vv - ww, vv, ww);
    }
}
