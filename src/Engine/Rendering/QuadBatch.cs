using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The fixed half of a mesh made of separate quads whose corners are rewritten every frame
/// (particles, streaks): each quad's four corners run bottom-left, top-left, top-right, bottom-right,
/// clockwise as its front is seen.
/// </summary>
public static class QuadBatch
{
    /// <summary>Texture coordinates of <paramref name="quads"/> quads, (0, 0) at each bottom-left corner.</summary>
    public static Vector2[] Uv(int quads)
    {
        var uv = new Vector2[quads * 4];
        for (var q = 0; q < quads; q++)
        {
            var v = q * 4;
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(0, 1);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(1, 0);
        }
        return uv;
    }

    /// <summary>Two clockwise triangles a quad, for <paramref name="quads"/> quads.</summary>
    public static int[] Triangles(int quads)
    {
        var triangles = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            int v = q * 4, t = q * 6;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 1, v + 2);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 2, v + 3);
        }
        return triangles;
    }
}
