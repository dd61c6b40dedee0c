/*
 * Tests painting onto a mesh's texture, either at a world point or at a texture coordinate. Canvas
 * builds a floor object whose canvas has 100 × 100 texels by default, so on the unscaled 10 × 10
 * floor one world unit is 10 texels and a coordinate maps to (value + 5) × 10. The tests stamp
 * brushes and then read texels back, often through Painted, which relies on an untouched white
 * base.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class PaintCanvasTests : HeadlessSceneTest
{
    /// <summary>A 10 × 10 floor in the XZ plane, centred on the origin, U along +X and V along +Z.</summary>
    private static Mesh Floor() => new("floor")
    {
        Vertices = [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
        Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>
    /// Without a material argument the canvas gets a new plain one, which gives the white base that
    /// Painted compares with.
    /// </summary>
    private static PaintCanvas Canvas(Material? material = null, int resolution = 100)
    {
        var o = new SceneObject("floor");
        o.AddComponent<MeshFilter>().Mesh = Floor();
        o.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material();
        var canvas = o.AddComponent<PaintCanvas>();
        canvas.SetResolution(resolution, resolution);
        return canvas;
    }

    /// <summary>
    /// Size is a diameter: on the default floor, size 2 covers a radius of one unit, or 10 texels.
    /// </summary>
    private static PaintBrush Circle(float size, Color? color = null) =>
        new() { Shape = BrushShape.Circle, Size = size, Color = color ?? Color.Black };

    /// <summary>
    /// Rows are scanned in a fixed order, so the lists of two canvases can be compared directly. A
    /// texel painted pure white would go unnoticed.
    /// </summary>
    private static List<(int X, int Y)> Painted(PaintCanvas canvas)
    {
        var changed = new List<(int, int)>();
        for (var y = 0; y < canvas.Height; y++)
            for (var x = 0; x < canvas.Width; x++)
                if (canvas.Texture.GetPixel(x, y) != Color.White) changed.Add((x, y));
        return changed;
    }

    [Fact]
    public void A_stamp_changes_the_texels_under_the_brush_only()
    {
        var canvas = Canvas();
        Assert.True(canvas.Paint(Circle(2), new Vector3(2, 0.5f, 3))); // half a unit above the floor
        Assert.Equal(Color.Black, canvas.Texture.GetPixel(70, 80)); // u = 0.7, v = 0.8
        var changed = Painted(canvas);
        // Adding 0.5 measures from the texel's centre. The radius is 10 texels, and the eleventh
        // allows for the soft rim.
        Assert.All(changed, p => Assert.True(Math.Pow(p.X + 0.5 - 70, 2) + Math.Pow(p.Y + 0.5 - 80, 2) <= 11 * 11, $"{p} is outside the brush"));
        Assert.InRange(changed.Count, 300, 350); // π × 10² texels and a soft rim
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 2f, 3f, 0.7f, 0.8f)]
    [InlineData(2f, 1f, 0f, 4f, 3f, 0.7f, 0.8f)]   // stretched twice along X
    [InlineData(1f, 1f, 90f, 3f, -2f, 0.7f, 0.8f)] // turned right: local +X points along world -Z
    public void World_points_map_to_texture_coordinates_through_the_objects_transform(float scaleX, float scaleZ, float yaw, float x, float z, float u, float v)
    {
        var canvas = Canvas();
        canvas.Transform.LocalScale = new Vector3(scaleX, 1, scaleZ);
        canvas.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // The three rows name the same spot on the floor, local (2, 3): stretching turns x = 2
        // into 4, and the quarter turn moves the point to world (3, -2). From there (2 + 5) / 10 =
        // 0.7 and (3 + 5) / 10 = 0.8. The height of 0.3 must not affect the result.
        Assert.True(canvas.TryGetTextureCoordinate(new Vector3(x, 0.3f, z), out var uv));
        Assert.True(Vector2.Distance(new Vector2(u, v), uv) < 1e-4f, $"{uv}");
    }

    [Fact]
    public void World_sized_brushes_keep_their_size_on_stretched_surfaces_and_uv_sized_ones_follow_the_texture()
    {
        var stretched = Canvas();
        stretched.Transform.LocalScale = new Vector3(2, 1, 1);
        stretched.Paint(Circle(2), Vector3.Zero);
        var painted = Painted(stretched);
        var width = painted.Max(p => p.X) - painted.Min(p => p.X) + 1;
        var depth = painted.Max(p => p.Y) - painted.Min(p => p.Y) + 1;
        Assert.InRange(width, 10, 12); // 2 world units = 10 texels across a 20-unit width
        // Z is not stretched, so 2 units are still 20 texels. The mark is an ellipse in the
        // texture precisely so that it is round in the world.
        Assert.InRange(depth, 20, 22);

        var byUv = Canvas();
        // Half of the texture's 100 texels is 50, whatever the object's scale.
        Assert.True(byUv.PaintUv(new PaintBrush { Shape = BrushShape.Circle, Size = 0.5f, SizeSpace = BrushSizeSpace.Uv }, new Vector2(0.5f, 0.5f)));
        painted = Painted(byUv);
        Assert.InRange(painted.Max(p => p.X) - painted.Min(p => p.X) + 1, 50, 52);
        // A brush with a world size works here too, because the triangle found at this coordinate
        // relates units to texels.
        Assert.True(byUv.PaintUv(Circle(1), new Vector2(0.1f, 0.1f)));
        Assert.False(byUv.PaintUv(Circle(1), new Vector2(2f, 2f))); // a world size needs a triangle there
    }

    [Fact]
    public void Soft_and_translucent_brushes_blend_over_the_base()
    {
        var canvas = Canvas();
        canvas.Paint(new PaintBrush { Shape = BrushShape.SoftCircle, Hardness = 0.5f, Size = 4, Color = new Color(1, 0, 0, 0.5f) }, Vector3.Zero);
        // This texel lies within the fully hard inner half. Red at alpha 0.5 over white keeps R at
        // 1, halves G to 0.5 and leaves the result opaque.
        var centre = canvas.Texture.GetPixel(50, 50);
        Assert.Equal(1f, centre.R, 2);
        Assert.Equal(0.5f, centre.G, 2);
        Assert.Equal(1f, centre.A, 2);
        // Size 4 gives a radius of 20 texels, so 18 texels out is 0.9 of the way, beyond the
        // hardness of 0.5 where the fade begins.
        var nearRim = canvas.Texture.GetPixel(50 + 18, 50);
        Assert.InRange(nearRim.G, 0.51f, 0.99f); // fading out between half the radius and the rim
    }

    [Fact]
    public void Stamps_use_their_texture_and_random_turns_repeat_for_the_same_seed()
    {
        // a stamp that covers only its right half
        var halfStamp = new Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) halfStamp.SetPixel(x, y, x >= 4 ? Color.White : Color.Clear);

        PaintCanvas Stamped(PaintBrush brush)
        {
            var canvas = Canvas();
            canvas.Paint(brush, Vector3.Zero);
            return canvas;
        }
        var fixedTurn = Stamped(new PaintBrush { Shape = BrushShape.Stamp, StampTexture = halfStamp, Size = 4 });
        // Size 4 spans texels 30 to 70, so 60 falls under the opaque half of the stamp and 40
        // under the clear half. The white stamp comes out black because the brush's colour, black
        // unless set, decides the paint.
        Assert.Equal(Color.Black, fixedTurn.Texture.GetPixel(60, 50));
        Assert.Equal(Color.White, fixedTurn.Texture.GetPixel(40, 50));
        var turned = Stamped(new PaintBrush { Shape = BrushShape.Stamp, StampTexture = halfStamp, Size = 4, Rotation = 180 });
        Assert.Equal(Color.White, turned.Texture.GetPixel(60, 50));
        Assert.Equal(Color.Black, turned.Texture.GetPixel(40, 50));

        // A new brush is built on every call, so equal results come from the seed alone and not
        // from state carried over from an earlier stamp.
        PaintBrush RandomBrush(uint seed) => new() { Shape = BrushShape.Stamp, StampTexture = halfStamp, Size = 4, RandomRotation = true, RandomSeed = seed };
        Assert.Equal(Painted(Stamped(RandomBrush(3))), Painted(Stamped(RandomBrush(3))));
        Assert.NotEqual(Painted(Stamped(RandomBrush(3))), Painted(Stamped(RandomBrush(4))));
    }

    [Fact]
    public void The_canvas_shows_through_the_property_block_over_the_material_texture_and_erases_back_to_it()
    {
        var checker = new Texture2D(2, 2);
        checker.Fill(Color.Gray);
        var material = new Material { MainTexture = checker };
        var canvas = Canvas(material, resolution: 20);
        canvas.BaseColor = new Color(1, 0.5f, 1);
        var renderer = canvas.GetComponent<MeshRenderer>()!;
        Host.RunFrames(1);
        Assert.True(renderer.PropertyBlock.TryGetTexture(ShaderProperty.MainTex, out var shown));
        Assert.Same(canvas.Texture, shown);
        Assert.Same(checker, material.MainTexture); // the shared material is left alone
        var unpainted = canvas.Texture.GetPixel(3, 3);
        // The base is the material's texture multiplied by BaseColor: 0.5 × 1 = 0.5 for red and
        // 0.5 × 0.5 = 0.25 for green.
        Assert.Equal(0.5f, unpainted.R, 2);
        Assert.Equal(0.25f, unpainted.G, 2);

        var brush = Circle(4, Color.Blue);
        canvas.Paint(brush, Vector3.Zero);
        Assert.Equal(Color.Blue, canvas.Texture.GetPixel(10, 10));
        canvas.Erase(brush, Vector3.Zero);
        // The colour sampled at (3, 3) can stand in for the base at (10, 10) because the
        // material's texture is a uniform fill.
        Assert.Equal(unpainted, canvas.Texture.GetPixel(10, 10));
        canvas.Paint(brush, Vector3.Zero);
        // Taken after the last paint, so a higher number afterwards can only come from Clear.
        var version = canvas.Texture.Version;
        canvas.Clear();
        Assert.Equal(unpainted, canvas.Texture.GetPixel(10, 10));
        Assert.True(canvas.Texture.Version > version);
    }

    [Fact]
    public void Surfaces_without_texture_coordinates_are_not_painted()
    {
        var o = new SceneObject("bare");
        // The floor's geometry without its Uv array. Paint has no texel to aim at and answers
        // false instead of throwing, as it does below for an object with no mesh.
        o.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = Floor().Vertices, Triangles = Floor().Triangles };
        o.AddComponent<MeshRenderer>();
        var canvas = o.AddComponent<PaintCanvas>();
        Assert.False(canvas.Paint(Circle(1), Vector3.Zero));
        Assert.False(new SceneObject("no mesh").AddComponent<PaintCanvas>().Paint(Circle(1), Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.SetResolution(0, 10));
    }
}
