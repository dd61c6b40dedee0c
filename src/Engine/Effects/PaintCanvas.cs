using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A paintable surface: owns a texture laid over the object's mesh through its texture
/// coordinates and shown as the main texture of the object's renderer (set in its property block,
/// so the shared material is not copied; the shader multiplies it with the material colour).
/// The texture starts as the base — <see cref="BaseColor"/> times <see cref="BaseTexture"/>, which
/// defaults to the material's own main texture — and brushes paint over it.
/// </summary>
public sealed class PaintCanvas : Component
{
    private Texture2D? texture;
    private byte[] basePixels = [];
    private int width = 256;
    private int height = 256;
    private Color baseColor = Color.White;
    private Texture2D? baseTexture;
    private bool baseTextureSet;

    public int Width => width;

    public int Height => height;

    /// <summary>The paint texture, made (and shown on the renderer) on first use.</summary>
    public Texture2D Texture => texture ?? CreateTexture();

    /// <summary>Colour of the unpainted surface. Changing it clears the paint.</summary>
    public Color BaseColor
    {
        get => baseColor;
        set
        {
            baseColor = value;
            if (texture != null) CreateTexture();
        }
    }

    /// <summary>Image of the unpainted surface; by default the renderer material's main texture. Changing it clears the paint.</summary>
    public Texture2D? BaseTexture
    {
        get => baseTextureSet ? baseTexture : SurfaceRenderer?.SharedMaterial?.MainTexture;
        set
        {
            baseTexture = value;
            baseTextureSet = true;
            if (texture != null) CreateTexture();
        }
    }

    private Renderer? SurfaceRenderer => GetComponent<Renderer>();

    /// <summary>Sets the texture's size in texels; the paint is cleared.</summary>
    public void SetResolution(int textureWidth, int textureHeight)
    {
        if (textureWidth <= 0 || textureHeight <= 0 || textureWidth > 4096 || textureHeight > 4096)
            throw new ArgumentOutOfRangeException(nameof(textureWidth), $"Paint resolution {textureWidth}x{textureHeight} is outside 1..4096.");
        width = textureWidth;
        height = textureHeight;
        if (texture != null) CreateTexture();
    }

    /// <summary>
    /// Stamps <paramref name="brush"/> where the surface is nearest to <paramref name="worldPoint"/> (a
    /// ray-cast hit point, or a point just above the surface). False when the object has no mesh
    /// with texture coordinates.
    /// </summary>
    public bool Paint(PaintBrush brush, Vector3 worldPoint) =>
        TryLocate(worldPoint, out var point) && Stamp(brush, point, erase: false);

    /// <summary>Stamps <paramref name="brush"/> where a ray met this surface.</summary>
    public bool Paint(PaintBrush brush, RaycastHit hit) => Paint(brush, hit.Point);

    /// <summary>Stamps <paramref name="brush"/> centred on texture coordinate <paramref name="uv"/>.</summary>
    public bool PaintUv(PaintBrush brush, Vector2 uv) => TryLocateUv(brush, uv, out var point) && Stamp(brush, point, erase: false);

    /// <summary>Brings the base back under the brush's footprint at <paramref name="worldPoint"/>.</summary>
    public bool Erase(PaintBrush brush, Vector3 worldPoint) =>
        TryLocate(worldPoint, out var point) && Stamp(brush, point, erase: true);

    /// <summary>Removes all paint.</summary>
    public void Clear()
    {
        var target = Texture;
        basePixels.CopyTo(target.RawData);
        target.Apply();
    }

    /// <summary>The texture coordinate of the surface point nearest to <paramref name="worldPoint"/>.</summary>
    public bool TryGetTextureCoordinate(Vector3 worldPoint, out Vector2 uv)
    {
        var found = TryLocate(worldPoint, out var point);
        uv = point.Uv;
        return found;
    }

    protected override void Start() => _ = Texture;

    private Mesh? SurfaceMesh => (SurfaceRenderer as MeshRenderer)?.Mesh ?? GetComponent<MeshFilter>()?.Mesh;

    private bool TryLocate(Vector3 worldPoint, out SurfacePoint point)
    {
        point = default;
        return SurfaceMesh is { } mesh && MeshSurface.TryFindNearest(mesh, Transform.LocalToWorldMatrix, worldPoint, out point);
    }

    private bool TryLocateUv(PaintBrush brush, Vector2 uv, out SurfacePoint point)
    {
        if (brush.SizeSpace == BrushSizeSpace.Uv)
        {
            point = new SurfacePoint(uv, 1f, 1f);
            return true;
        }
        point = default;
        return SurfaceMesh is { } mesh && MeshSurface.TryFindUv(mesh, Transform.LocalToWorldMatrix, uv, out point);
    }

    // a loop over every texel, run when a stage's floors first show: compiled optimized up front
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Texture2D CreateTexture()
    {
        var source = BaseTexture;
        var created = new Texture2D(width, height, $"{Name} Paint");
        if (source == null) created.Fill(baseColor);
        else
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    created.SetPixel(x, y, baseColor * source.GetPixelBilinear((x + 0.5f) / width, (y + 0.5f) / height));
        basePixels = created.RawData.ToArray();
        created.Apply();
        texture = created;
        SurfaceRenderer?.PropertyBlock.SetTexture(ShaderProperty.MainTex, created);
        return created;
    }

    private bool Stamp(PaintBrush brush, SurfacePoint point, bool erase)
    {
        var target = Texture;
        var radius = MathF.Max(brush.Size, 0f) * 0.5f;
        if (radius <= 0f) return false;
        var (perU, perV) = brush.SizeSpace == BrushSizeSpace.World ? (point.WorldPerU, point.WorldPerV) : (1f, 1f);
        var rx = MathF.Max(radius / perU * width, 0.5f);
        var ry = MathF.Max(radius / perV * height, 0.5f);
        var cx = point.Uv.X * width;
        var cy = point.Uv.Y * height;
        var (sin, cos) = MathF.SinCos(brush.NextRotation() * MathUtil.Deg2Rad);
        var reach = MathF.Max(rx, ry);
        int x0 = Math.Max(0, (int)MathF.Floor(cx - reach)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(cx + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - reach)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(cy + reach));
        if (x0 > x1 || y0 > y1) return true; // off the texture: nothing to change

        var pixels = target.RawData;
        var rim = 1f / MathF.Min(rx, ry);
        var color = brush.Color;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var nx = (x + 0.5f - cx) / rx;
                var ny = (y + 0.5f - cy) / ry;
                var bx = nx * cos + ny * sin;
                var by = ny * cos - nx * sin;
                var tint = Color.White;
                var coverage = brush.Shape switch
                {
                    BrushShape.Circle => MathUtil.Clamp01((1f - MathF.Sqrt(bx * bx + by * by)) / rim + 0.5f),
                    BrushShape.SoftCircle => Soft(MathF.Sqrt(bx * bx + by * by), brush.Hardness),
                    _ => StampCoverage(brush.StampTexture, bx, by, out tint),
                };
                var a = coverage * color.A;
                if (a <= 0f) continue;
                var i = (y * width + x) * 4;
                if (erase) Mix(pixels, i, basePixels, a);
                else Over(pixels, i, color * tint, a);
            }
        target.Apply();
        return true;
    }

    private static float Soft(float distance, float hardness)
    {
        var inner = Math.Clamp(hardness, 0f, 0.999f);
        if (distance <= inner) return 1f;
        var t = MathUtil.Clamp01((distance - inner) / (1f - inner));
        return 1f - t * t * (3f - 2f * t);
    }

    private static float StampCoverage(Texture2D? stamp, float bx, float by, out Color tint)
    {
        tint = Color.White;
        if (stamp == null || bx < -1f || bx > 1f || by < -1f || by > 1f) return 0f;
        var texel = stamp.GetPixelBilinear((bx + 1f) * 0.5f, (by + 1f) * 0.5f);
        tint = texel with { A = 1f };
        return texel.A;
    }

    /// <summary>Paint of straight-alpha colour <paramref name="c"/> at opacity <paramref name="a"/> over the texel.</summary>
    private static void Over(Span<byte> pixels, int i, Color c, float a)
    {
        var da = pixels[i + 3] / 255f;
        var oa = a + da * (1f - a);
        if (oa <= 0f) return;
        pixels[i] = ToByte((c.R * a + pixels[i] / 255f * da * (1f - a)) / oa);
        pixels[i + 1] = ToByte((c.G * a + pixels[i + 1] / 255f * da * (1f - a)) / oa);
        pixels[i + 2] = ToByte((c.B * a + pixels[i + 2] / 255f * da * (1f - a)) / oa);
        pixels[i + 3] = ToByte(oa);
    }

    private static void Mix(Span<byte> pixels, int i, byte[] source, float a)
    {
        for (var k = 0; k < 4; k++) pixels[i + k] = ToByte((pixels[i + k] + (source[i + k] - pixels[i + k]) * a) / 255f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
