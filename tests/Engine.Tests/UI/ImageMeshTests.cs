/*
 * Checks the positions, texture coordinates and quad counts that Image.PopulateMesh writes for
 * filled, sliced and aspect-preserving images, and the limits on sprite rectangles and borders. A
 * test gets an image from ImageOf, sets its properties and calls PopulateMesh directly, without
 * running a frame. A quad takes four vertices in the mesh, with its lower left corner at index 0
 * and its upper right at index 2.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageMeshTests : UiTest
{
    private readonly Canvas canvas;
    /// <summary>
    /// Reused for repeated PopulateMesh calls within a test; a call replaces the earlier content,
    /// as the drop from 9 quads to 4 in the sliced test shows.
    /// </summary>
    private readonly UiMesh mesh = new();

    public ImageMeshTests() => canvas = NewCanvas();

    /// <summary>
    /// Placing the image at zero puts the rectangle's lower left corner at local (0, 0), so vertex
    /// positions run from zero up to size.
    /// </summary>
    private Image ImageOf(Vector2 size, Sprite? sprite = null)
    {
        var image = UiFactory.CreateImage("Image", canvas.Transform, Color.White, sprite);
        image.RectTransform.Place(Vector2.Zero, size);
        return image;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 60f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 140f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 75f, 200f, 100f)]
    public void Linear_fills_keep_the_share_of_the_rectangle_and_of_the_texture(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        // The fill cuts positions and texture coordinates alike. Filling 0.3 from the right keeps
        // x from 200 * 0.7 = 140 to 200 and u from 0.7 to 1; filling 0.25 from the top keeps y
        // from 75 to 100.
        var image = ImageOf(new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.PopulateMesh(mesh);

        Assert.Equal(1, mesh.QuadCount);
        var v = mesh.Vertices;
        Near(new Vector2(x0, y0), v[0].Position);
        Near(new Vector2(x1, y1), v[2].Position);
        Near(new Vector2(x0 / 200, y0 / 100), v[0].Uv);
        Near(new Vector2(x1 / 200, y1 / 100), v[2].Uv);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        // every eighth of a turn covers an eighth of the rectangle, whatever its aspect
        var image = ImageOf(new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        image.PopulateMesh(mesh);

        // A zero amount may leave no quad at all, and a full turn needs no more than four. The
        // area is the real check: 0.375 of 200 * 100 must cover 7500.
        Assert.InRange(mesh.QuadCount, 0, 4);
        Assert.Equal(amount * 200 * 100, mesh.Area(), 1);
    }

    [Theory]
    [InlineData(true, -1)]
    [InlineData(false, 1)]
    public void A_radial_fill_starts_at_its_origin_and_turns_its_way(bool clockwise, int side)
    {
        var image = ImageOf(new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // The sweep starts straight down from the centre (100, 50). Clockwise from there leads to
        // the left, so side is -1 for that case.
        image.FillOrigin = FillOrigin.Bottom;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        image.PopulateMesh(mesh);

        // a quarter turn from straight down fills the lower quarter on the left (clockwise) or the right
        foreach (var v in mesh.Vertices)
        {
            Assert.True(v.Position.Y <= 50.001f);
            Assert.True(side < 0 ? v.Position.X <= 100.001f : v.Position.X >= 99.999f);
        }
        // The lower left or lower right quarter is 100 * 50 = 5000. As the vertices stay inside
        // that quarter, this area means it is filled completely.
        Assert.Equal(5000, mesh.Area(), 1);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_shrinks_them_only_when_the_rectangle_is_too_small()
    {
        var texture = new Texture2D(32, 32);
        // Borders of 8 on a 32 pixel texture put the inner corner at 8 / 32 = 0.25 in texture
        // coordinates.
        var sprite = Sprite.Create(texture, new Vector4(8, 8, 8, 8));
        var image = ImageOf(new Vector2(200, 100), sprite);
        image.Type = ImageType.Sliced;
        image.PopulateMesh(mesh);

        Assert.Equal(9, mesh.QuadCount);
        var corner = mesh.Vertices[..4];
        Assert.Equal(Vector2.Zero, corner[0].Position);
        Assert.Equal(new Vector2(8, 8), corner[2].Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), corner[2].Uv);
        // The ninth quad, vertices 32 to 35, is the upper right corner, so it starts at 200 - 8
        // and 100 - 8.
        var last = mesh.Vertices[32..];
        Assert.Equal(new Vector2(192, 92), last[0].Position);
        Assert.Equal(new Vector2(1, 1), last[2].Uv);
        Assert.Equal(200 * 100, mesh.Area(), 2);

        // Doubling the multiplier halves the drawn border, from 8 to 4.
        image.PixelsPerUnitMultiplier = 2;
        image.PopulateMesh(mesh);
        Assert.Equal(new Vector2(4, 4), mesh.Vertices[2].Position);

        image.PixelsPerUnitMultiplier = 1;
        // Two borders of 8 need 16 but only 10 is available, so both shrink by 10 / 16 to 5. They
        // then meet in the middle, and only the four corner quads remain.
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        image.PopulateMesh(mesh);
        Assert.Equal(new Vector2(5, 5), mesh.Vertices[2].Position);
        Assert.Equal(4, mesh.QuadCount); // the stretched middle has no room left
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_and_sprites_must_lie_inside_their_texture()
    {
        var texture = new Texture2D(64, 32);
        var image = ImageOf(new Vector2(100, 100), Sprite.Create(texture));
        // A 64 by 32 sprite is twice as wide as high, so in a 100 by 100 rectangle it becomes 100
        // by 50, centred with 25 free above and below.
        image.PreserveAspect = true;
        image.PopulateMesh(mesh);
        Assert.Equal(new Vector2(0, 25), mesh.Vertices[0].Position);
        Assert.Equal(new Vector2(100, 75), mesh.Vertices[2].Position);

        // Starting at 32 with a width of 64, the rectangle would reach 96 on a texture only 64
        // wide. The borders of 40 and 40 in the next check do not fit the texture either.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(32, 0, 64, 32)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Vector4(40, 0, 40, 0)));
        // The offset (32, 16) is half of the 64 by 32 texture in both directions, so the
        // coordinates run from 0.5 to 1.
        var sub = new Sprite(texture, new Rect(32, 16, 32, 16));
        Assert.Equal(new Vector2(0.5f, 0.5f), sub.UvMin);
        Assert.Equal(Vector2.One, sub.UvMax);
    }

    /// <summary>
    /// Compares to four decimals, because products such as 200 * 0.3f need not be exact in floating
    /// point.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
