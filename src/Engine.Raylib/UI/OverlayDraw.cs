using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>Low-level 2D drawing shared by the overlay passes: textured quads, glyph quads and a scissor that follows clip rectangles.</summary>
internal sealed unsafe class OverlayDraw
{
    private OverlayContext context = null!;
    private bool scissoring;
    private int sx, sy, sw, sh;

    /// <summary>Flushes what was drawn before and turns culling off: mirrored UI (negative scales) must still show.</summary>
    public void Begin(OverlayContext overlay)
    {
        context = overlay;
        scissoring = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Flushes, and leaves the scissor on the whole picture as the backend set it for the passes.</summary>
    public void End()
    {
        if (scissoring) Clip(new Rect(0, 0, context.Width, context.Height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Clips to a rectangle in device pixels (origin top left), within the picture.</summary>
    public void Clip(Rect topLeft)
    {
        var min = context.ToTarget(new Vector2(MathF.Max(0, topLeft.XMin), MathF.Max(0, topLeft.YMin)));
        var max = context.ToTarget(new Vector2(MathF.Min(context.Width, topLeft.XMax), MathF.Min(context.Height, topLeft.YMax)));
        // whole pixels, without the scale's rounding error spilling a pixel onto the bars
        const float slack = 1e-3f;
        var x = (int)MathF.Floor(min.X + slack);
        var y = (int)MathF.Floor(min.Y + slack);
        var w = Math.Max(0, (int)MathF.Ceiling(max.X - slack) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(max.Y - slack) - y);
        if (scissoring && (x, y, w, h) == (sx, sy, sw, sh)) return;
        RL.BeginScissorMode(x, y, w, h);
        (scissoring, sx, sy, sw, sh) = (true, x, y, w, h);
    }

    /// <summary>Draws a mesh's quads with <paramref name="texture"/>; positions go through <paramref name="toTarget"/>.</summary>
    public static void Mesh(UiMesh mesh, uint texture, in Matrix3x2 toTarget, Engine.Color tint)
    {
        var vertices = mesh.Vertices;
        for (var q = 0; q + 3 < vertices.Length; q += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var k = 0; k < 4; k++)
            {
                ref readonly var v = ref vertices[q + k];
                Vertex(Vector2.Transform(v.Position, toTarget), v.Uv, v.Color * tint);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the visible characters of <paramref name="quads"/> from the font atlas.</summary>
    public static void Glyphs(TextQuads quads, FontCache fonts, in Matrix3x2 toTarget, Engine.Color tint)
    {
        var font = fonts.Font;
        var atlas = font.Texture;
        float pad = font.GlyphPadding, tw = atlas.Width, th = atlas.Height;
        for (var i = 0; i < quads.CharacterCount; i++)
        {
            ref var q = ref quads[i];
            if (!q.IsVisible) continue;
            var rec = font.Recs[fonts.GlyphIndex(q.Codepoint)];
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
            float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            // corners bottom left, top left, top right, bottom right; the atlas has its top row first
            Vertex(Vector2.Transform(q.Vertices[0], toTarget), new Vector2(u0, v1), q.Colors[0] * tint);
            Vertex(Vector2.Transform(q.Vertices[1], toTarget), new Vector2(u0, v0), q.Colors[1] * tint);
            Vertex(Vector2.Transform(q.Vertices[2], toTarget), new Vector2(u1, v0), q.Colors[2] * tint);
            Vertex(Vector2.Transform(q.Vertices[3], toTarget), new Vector2(u1, v1), q.Colors[3] * tint);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>A plain rectangle in target pixels (origin top left).</summary>
    public static void Fill(Rect r, Engine.Color color)
    {
        var (red, green, blue, alpha) = color.ToBytes();
        RL.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), new Raylib_cs.Color(red, green, blue, alpha));
    }

    private static void Vertex(Vector2 p, Vector2 uv, Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
