/*
 * Turns a UI image into coloured, textured quads in a UiMesh. The public PopulateMesh passes the
 * image's own rectangle to the internal overload, which clears the mesh and picks one path by
 * image type: a single quad, nine slices or a partial fill. Simple and filled images first go
 * through Fit, which may shrink the rectangle to the sprite's aspect. Straight shapes end in
 * AddRect, which drops empty rectangles, while radial fills add their quads directly through Map.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain rectangle of <see cref="Graphic.Color"/> without one): stretched,
/// nine-sliced, or partly filled horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// Clamped to 0..1 by the setter, so the fill code multiplies sizes and texture spans by it
    /// without checking the upper bound.
    /// </summary>
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// A horizontal fill only tests for Right and a vertical one only for Top; other values start
    /// at the left or the bottom. A radial fill uses it as the side where the sweep begins.
    /// </summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Direction of a radial fill as seen on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of a filled image that is shown, 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Texture pixels per canvas unit for a sliced image's border: larger values draw thinner borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Builds the quads of this image in its rectangle's own units.</summary>
    public void PopulateMesh(UiMesh mesh) => PopulateMesh(mesh, RectTransform.Rect);

    internal void PopulateMesh(UiMesh mesh, Rect rect)
    {
        mesh.Clear();
        var color = DrawColor;
        // Without a sprite the texture coordinates span the full 0..1 range.
        var uvMin = Sprite?.UvMin ?? Vector2.Zero;
        var uvMax = Sprite?.UvMax ?? Vector2.One;
        switch (Type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the default
            // case, where PreserveAspect applies again.
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                AddSliced(mesh, rect, uvMin, uvMax, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Fit(rect), uvMin, uvMax, color);
                break;
            default:
                AddRect(mesh, Fit(rect), uvMin, uvMax, color);
                break;
        }
    }

    private Rect Fit(Rect rect)
    {
        // Returning early on an empty rectangle also avoids dividing by a zero height below.
        if (!PreserveAspect || Sprite == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        // A sprite wider in proportion than the rectangle keeps the full width and is centred
        // vertically: a 200x100 sprite in a 100x100 rectangle becomes 100x50, moved up by 25.
        // Otherwise the height is kept and the width centred.
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
    }

    private static void AddRect(UiMesh mesh, Rect r, Vector2 uv0, Vector2 uv1, Color color)
    {
        // Zero-sized pieces are normal here, such as the middle slices when borders use up the
        // whole rectangle.
        if (r.Width <= 0 || r.Height <= 0) return;
        mesh.AddQuad(
            new UiVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv0.X, uv0.Y), color),
            new UiVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv0.X, uv1.Y), color),
            new UiVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv1.X, uv1.Y), color),
            new UiVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv1.X, uv0.Y), color));
    }

    private void AddSliced(UiMesh mesh, Rect r, Vector2 uv0, Vector2 uv1, Color color)
    {
        var sprite = Sprite!;
        // X and Z are the left and right borders, Y and W the bottom and top. The floor of 0.001
        // keeps a zero or negative multiplier from dividing by zero or flipping the border.
        var border = sprite.Border / MathF.Max(PixelsPerUnitMultiplier, 1e-3f);
        // borders wider than the rectangle shrink proportionally
        var sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1f;
        var sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1f;
        // Four cut positions per axis bound three columns and three rows. With borders of 30 and
        // 30 in a width of 40, sx is 2/3, both borders become 20 and the middle column has no
        // width.
        Span<float> xs = [r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax];
        var tw = sprite.Texture.Width;
        var th = sprite.Texture.Height;
        // Texture cuts use the unscaled border in texture pixels, so a thinner drawn border still
        // shows the whole border art.
        Span<float> us = [uv0.X, uv0.X + sprite.Border.X / tw, uv1.X - sprite.Border.Z / tw, uv1.X];
        Span<float> vs = [uv0.Y, uv0.Y + sprite.Border.Y / th, uv1.Y - sprite.Border.W / th, uv1.Y];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                AddRect(mesh, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
    }

    private void AddFilled(UiMesh mesh, Rect r, Vector2 uv0, Vector2 uv1, Color color)
    {
        var f = fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Size and texture span shrink by the same share, so the image is cropped, not
                    // squeezed: at 0.25 a width of 200 draws 50 units with the first quarter of
                    // the texture.
                    var w = r.Width * f;
                    var du = (uv1.X - uv0.X) * f;
                    if (FillOrigin == FillOrigin.Right)
                        AddRect(mesh, new Rect(r.XMax - w, r.Y, w, r.Height), new Vector2(uv1.X - du, uv0.Y), uv1, color);
                    else
                        AddRect(mesh, new Rect(r.X, r.Y, w, r.Height), uv0, new Vector2(uv0.X + du, uv1.Y), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = r.Height * f;
                    var dv = (uv1.Y - uv0.Y) * f;
                    if (FillOrigin == FillOrigin.Top)
                        AddRect(mesh, new Rect(r.X, r.YMax - h, r.Width, h), new Vector2(uv0.X, uv1.Y - dv), uv1, color);
                    else
                        AddRect(mesh, new Rect(r.X, r.Y, r.Width, h), uv0, new Vector2(uv1.X, uv0.Y + dv), color);
                    break;
                }
            default:
                AddRadial(mesh, r, uv0, uv1, color, f);
                break;
        }
    }

    /// <summary>
    /// A radial sweep built as up to four quadrant quads, worked out on the unit square so that a
    /// fill of 1/8 always reaches a corner whatever the rectangle's aspect.
    /// </summary>
    private void AddRadial(UiMesh mesh, Rect r, Vector2 uv0, Vector2 uv1, Color color, float fill)
    {
        var center = new Vector2(0.5f);
        // Unit direction from the centre to the middle of the starting side, with y pointing up.
        var d0 = FillOrigin switch
        {
            FillOrigin.Left => -Vector2.UnitX,
            FillOrigin.Top => Vector2.UnitY,
            FillOrigin.Right => Vector2.UnitX,
            _ => -Vector2.UnitY,
        };
        for (var k = 0; k < 4; k++)
        {
            // Turns d0 by 90 degrees towards the sweep: from the bottom, clockwise goes to the
            // left side.
            var d1 = FillClockwise ? new Vector2(d0.Y, -d0.X) : new Vector2(-d0.Y, d0.X);
            // Share of this quadrant that is covered. A fill of 0.375 gives 1 for the first, 0.5
            // for the second, then stops.
            var t = Math.Clamp(fill * 4 - k, 0f, 1f);
            if (t <= 0) break;
            var m0 = center + d0 * 0.5f;
            var corner = center + (d0 + d1) * 0.5f;
            Vector2 a, b, c, d;
            if (t >= 1)
                (a, b, c, d) = (center, m0, corner, center + d1 * 0.5f);
            else if (t <= 0.5f)
            {
                // Up to half a quadrant the sweep's edge meets the starting side before the
                // corner, so the shape is a triangle and the fourth vertex repeats the hit point.
                // At t = 0.5 the tangent is 1 and the hit is the corner itself.
                var hit = center + (d0 + d1 * MathF.Tan(t * MathF.PI / 2)) * 0.5f;
                (a, b, c, d) = (center, m0, hit, hit);
            }
            else
            {
                // Past the corner the edge meets the next side, so the angle is measured back from
                // d1, which keeps the tangent below 1.
                var hit = center + (d0 * MathF.Tan((1 - t) * MathF.PI / 2) + d1) * 0.5f;
                (a, b, c, d) = (center, m0, corner, hit);
            }
            mesh.AddQuad(Map(a, r, uv0, uv1, color), Map(b, r, uv0, uv1, color), Map(c, r, uv0, uv1, color), Map(d, r, uv0, uv1, color));
            d0 = d1;
        }
    }

    private static UiVertex Map(Vector2 unit, Rect r, Vector2 uv0, Vector2 uv1, Color color) =>
        new(new Vector2(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height), uv0 + unit * (uv1 - uv0), color);
}
