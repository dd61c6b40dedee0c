/*
 * Builds two textures pixel by pixel and applies each once, after its last pixel. The crack stamp
 * works in layers: rays leave the centre, each ray is a chain of short segments with jittered
 * headings, and each segment is a row of overlapping soft dots. One seeded Random runs through the
 * whole drawing, so adding or reordering a draw changes the cracks that follow.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zandor;

/// <summary>Small textures drawn in code for the stages' looks.</summary>
public static class StageTextures
{
    /// <summary>A white star of cracks on transparent: jagged lines from the centre with a few forks, for a damage mark.</summary>
    public static Texture2D CrackStamp(int resolution = 128, int seed = 3)
    {
        var random = new Random(seed);
        var texture = new Texture2D(resolution, resolution, "Crack");
        var centre = new Vector2(resolution / 2f);
        var rays = 7;
        for (var i = 0; i < rays; i++)
        {
            // Each ray's base angle falls in the first 0.6 of its own seventh of the circle, which
            // keeps neighbours at least about 20 degrees apart.
            var angle = MathF.Tau * (i + (float)random.NextDouble() * 0.6f) / rays;
            var length = resolution * (0.32f + 0.16f * (float)random.NextDouble());
            var end = Crack(texture, random, centre, angle, length, 2.2f);
            if (random.Next(2) == 0) Crack(texture, random, end - Direction(angle) * length * 0.45f, angle + 0.6f, length * 0.35f, 1.4f);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A checkerboard of two colours, <paramref name="cells"/> squares across.</summary>
    public static Texture2D Checker(Color a, Color b, int cells, int resolution = 64)
    {
        var texture = new Texture2D(resolution, resolution, "Checker") { FilterPoint = true };
        for (var y = 0; y < resolution; y++)
            for (var x = 0; x < resolution; x++)
                texture.SetPixel(x, y, (x * cells / resolution + y * cells / resolution) % 2 == 0 ? a : b);
        texture.Apply();
        return texture;
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>Draws one jagged crack and returns where it ends.</summary>
    private static Vector2 Crack(Texture2D texture, Random random, Vector2 from, float angle, float length, float width)
    {
        var at = from;
        var steps = (int)(length / 4);
        for (var s = 0; s < steps; s++)
        {
            var heading = angle + ((float)random.NextDouble() - 0.5f) * 0.7f;
            var next = at + Direction(heading) * 4;
            // Tapers towards the tip: with 10 steps the last segment has 0.46 of the starting
            // width.
            Line(texture, at, next, width * (1 - 0.6f * s / steps));
            at = next;
        }
        return at;
    }

    private static void Line(Texture2D texture, Vector2 a, Vector2 b, float width)
    {
        var steps = (int)MathF.Ceiling(Vector2.Distance(a, b) * 2);
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, (float)i / Math.Max(steps, 1));
            var r = (int)MathF.Ceiling(width);
            for (var dy = -r; dy <= r; dy++)
                for (var dx = -r; dx <= r; dx++)
                {
                    int x = (int)p.X + dx, y = (int)p.Y + dy;
                    if (x < 0 || y < 0 || x >= texture.Width || y >= texture.Height) continue;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    // Full inside, fading over one pixel at the rim: at width 2.2 a pixel 2 away
                    // gets 0.7, one 3 away gets 0.
                    var a2 = Math.Clamp(width - d + 0.5f, 0, 1);
                    // Dots overlap, so the stronger alpha wins; otherwise a later dot's faint rim
                    // would erase a solid core.
                    if (a2 > texture.GetPixel(x, y).A) texture.SetPixel(x, y, Color.White.WithAlpha(a2));
                }
        }
    }
}
