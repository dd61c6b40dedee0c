using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// How a <see cref="PaintCanvas"/> is painted: colour (its alpha is the opacity), size across
/// (in world units or texture coordinates), footprint, and the stamp's turn, fixed or drawn from
/// a seeded sequence for each stamp.
/// </summary>
public sealed class PaintBrush
{
    private EffectRandom random;
    private uint randomSeed = 1;

    public PaintBrush() => random = new EffectRandom(randomSeed);

    public Color Color { get; set; } = Color.Black;

    /// <summary>Diameter of the footprint.</summary>
    public float Size { get; set; } = 0.5f;

    public BrushSizeSpace SizeSpace { get; set; } = BrushSizeSpace.World;

    public BrushShape Shape { get; set; } = BrushShape.SoftCircle;

    /// <summary>Share of the radius a soft circle paints at full strength, 0..1.</summary>
    public float Hardness { get; set; } = 0.5f;

    /// <summary>The footprint of <see cref="BrushShape.Stamp"/>, stretched over the brush's size.</summary>
    public Texture2D? StampTexture { get; set; }

    /// <summary>Turn of the footprint in degrees, when not random.</summary>
    public float Rotation { get; set; }

    /// <summary>Gives every stamp its own turn, from a sequence seeded by <see cref="RandomSeed"/>.</summary>
    public bool RandomRotation { get; set; }

    public uint RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            random = new EffectRandom(value);
        }
    }

    /// <summary>The turn of the next stamp, in degrees.</summary>
    internal float NextRotation() => RandomRotation ? random.Next() * 360f : Rotation;

    /// <summary>
    /// A white splat footprint: a blob with a ragged rim and a few droplets around it, the same for
    /// the same seed. For <see cref="StampTexture"/>.
    /// </summary>
    public static Texture2D CreateSplatStamp(int resolution = 64, uint seed = 1)
    {
        var rng = new EffectRandom(seed);
        var lobes = new float[7];
        var phases = new float[lobes.Length];
        for (var i = 0; i < lobes.Length; i++)
        {
            lobes[i] = rng.Range(0.02f, 0.06f);
            phases[i] = rng.Next() * MathF.Tau;
        }
        var drops = new (float X, float Y, float R)[6];
        for (var i = 0; i < drops.Length; i++)
        {
            var angle = rng.Next() * MathF.Tau;
            var distance = rng.Range(0.72f, 0.9f);
            drops[i] = (MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, rng.Range(0.05f, 0.1f));
        }
        var texture = new Texture2D(resolution, resolution, "Splat");
        for (var y = 0; y < resolution; y++)
            for (var x = 0; x < resolution; x++)
            {
                var px = (x + 0.5f) / resolution * 2f - 1f;
                var py = (y + 0.5f) / resolution * 2f - 1f;
                var angle = MathF.Atan2(py, px);
                var rim = 0.55f;
                for (var i = 0; i < lobes.Length; i++) rim += lobes[i] * MathF.Sin((i + 2) * angle + phases[i]);
                var edge = 1.5f / resolution * 2f;
                var alpha = MathUtil.Clamp01((rim - MathF.Sqrt(px * px + py * py)) / edge + 0.5f);
                foreach (var (dx, dy, r) in drops)
                {
                    var d = MathF.Sqrt((px - dx) * (px - dx) + (py - dy) * (py - dy));
                    alpha = MathF.Max(alpha, MathUtil.Clamp01((r - d) / edge + 0.5f));
                }
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        texture.Apply();
        return texture;
    }
}
