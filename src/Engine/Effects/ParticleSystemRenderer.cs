using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on its object as quads facing the main camera, built
/// into one mesh (in this object's local space) when the backend asks for it, at most once a
/// frame while there are particles. The arrays grow to the largest particle count seen and are
/// reused; unused quads collapse to a point. The default material is unlit and transparent, a
/// soft round dot.
/// </summary>
public sealed class ParticleSystemRenderer : MeshRenderer
{
    private const int MinimumQuads = 16;

    private static Material? defaultMaterial;

    private readonly Mesh mesh = new("Particles");
    private ParticleSystem? system;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private int builtFrame = -1;
    private int builtVersion = -1;
    private bool collapsed;

    /// <summary>Unlit, transparent, white soft dot: multiplied by each particle's colour.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= CreateDefaultMaterial();

    /// <summary>The particle quads as of this frame (no vertices before the first particle); null without a particle system.</summary>
    public override Mesh? Mesh
    {
        get
        {
            system ??= GetComponent<ParticleSystem>();
            if (system == null) return null;
            if (builtFrame != Time.FrameCount || builtVersion != system.Version) Build(system);
            return mesh;
        }
    }

    protected override void Awake()
    {
        if (SharedMaterial == null) SharedMaterial = DefaultMaterial;
    }

    private void Build(ParticleSystem source)
    {
        builtFrame = Time.FrameCount;
        builtVersion = source.Version;
        var particles = source.Particles;
        if (particles.Length == 0 && (vertices.Length == 0 || collapsed)) return; // nothing new to show
        EnsureCapacity(particles.Length);
        collapsed = particles.Length == 0;

        var view = Camera.Main?.Transform;
        var right = view?.Right ?? Vector3.UnitX;
        var up = view?.Up ?? Vector3.UnitY;
        var facing = -(view?.Forward ?? Vector3.UnitZ);
        var tr = Transform;
        var toLocal = tr.WorldToLocalMatrix;
        var fromSimulation = source.SimulationSpace == ParticleSimulationSpace.Local ? source.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var normal = Vector3.TransformNormal(facing, toLocal);
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : facing;
        var sizeCurve = source.SizeOverLifetime;
        var colorCurve = source.ColorOverLifetime;

        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.NormalizedAge;
            var half = 0.5f * p.StartSize * (sizeCurve?.Invoke(t) ?? 1f);
            var color = colorCurve == null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            var centre = Vector3.Transform(p.Position, fromSimulation);
            var v = i * 4;
            // bottom-left, top-left, top-right, bottom-right: clockwise as the camera sees it
            vertices[v] = Vector3.Transform(centre - r - u, toLocal);
            vertices[v + 1] = Vector3.Transform(centre - r + u, toLocal);
            vertices[v + 2] = Vector3.Transform(centre + r + u, toLocal);
            vertices[v + 3] = Vector3.Transform(centre + r - u, toLocal);
            for (var k = 0; k < 4; k++)
            {
                normals[v + k] = normal;
                colors[v + k] = color;
            }
        }
        Array.Clear(vertices, particles.Length * 4, vertices.Length - particles.Length * 4);
        mesh.MarkChanged();
    }

    private void EnsureCapacity(int quads)
    {
        if (vertices.Length >= quads * 4) return;
        var capacity = Math.Min(Math.Max(MinimumQuads, (int)BitOperations.RoundUpToPowerOf2((uint)quads)), ParticleSystem.MaxParticleLimit);
        vertices = new Vector3[capacity * 4];
        normals = new Vector3[capacity * 4];
        colors = new Color[capacity * 4];
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Uv = QuadBatch.Uv(capacity);
        mesh.Triangles = QuadBatch.Triangles(capacity);
    }

    private static Material CreateDefaultMaterial()
    {
        const int size = 32;
        var dot = new Texture2D(size, size, "Particle Dot");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var falloff = MathUtil.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                dot.SetPixel(x, y, new Color(1f, 1f, 1f, falloff * falloff * (3f - 2f * falloff)));
            }
        dot.Apply();
        return new Material(Shaders.Unlit, "Particles Default") { MainTexture = dot, RenderQueue = 3000 };
    }
}
