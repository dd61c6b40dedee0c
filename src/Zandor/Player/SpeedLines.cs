using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zandor;

/// <summary>
/// Thin streaks that rush backwards past the character while it walks, so its speed reads at a
/// glance. Each streak is a quad along the walking axis turned about that axis to face the main
/// camera; it fades in at the front, out at the back, and comes round again at a fresh place. The
/// mesh's arrays are made once and rewritten every frame.
/// </summary>
public sealed class SpeedLines : Component
{
    public int lineCount = 16;
    public float lineLength = 1.6f;
    public float lineWidth = 0.035f;
    /// <summary>World units per second the streaks travel backwards.</summary>
    public float speed = 9f;
    public float minRadius = 0.85f;
    public float maxRadius = 1.5f;
    /// <summary>Height of the axis the streaks circle, above the object's origin.</summary>
    public float axisHeight = 0.45f;
    public float frontZ = 3.5f;
    public float backZ = -3f;
    public float opacity = 0.75f;

    private Mesh mesh = null!;
    private Vector3[] vertices = [];
    private Color[] colors = [];
    private Line[] lines = [];
    private uint random = 0x2545F491u;

    private struct Line
    {
        public Vector2 Offset;
        public float Z;
        public float Pace;
    }

    public Mesh Mesh => mesh;

    protected override void Awake()
    {
        var count = Math.Max(lineCount, 1);
        vertices = new Vector3[count * 4];
        colors = new Color[count * 4];
        var normals = new Vector3[count * 4];
        Array.Fill(normals, -Vector3.UnitZ);
        lines = new Line[count];
        for (var i = 0; i < count; i++) lines[i] = NewLine(backZ + (frontZ - backZ) * i / count);
        mesh = new Mesh("Speed Lines") { Vertices = vertices, Normals = normals, Uv = QuadBatch.Uv(count), Colors = colors, Triangles = QuadBatch.Triangles(count) };
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        Rebuild();
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < lines.Length; i++)
        {
            ref var line = ref lines[i];
            line.Z -= speed * line.Pace * dt;
            if (line.Z + lineLength < backZ) line = NewLine(frontZ);
        }
        Rebuild();
    }

    private void Rebuild()
    {
        var eye = Camera.Main is { } camera ? Transform.InverseTransformPoint(camera.Transform.Position) : new Vector3(0, 2, -5);
        var span = frontZ - backZ;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var axis = new Vector3(line.Offset.X, axisHeight + line.Offset.Y, line.Z + lineLength * 0.5f);
            var across = Vector3.Cross(Vector3.UnitZ, eye - axis);
            across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) * (lineWidth * 0.5f) : new Vector3(lineWidth * 0.5f, 0, 0);
            var tail = new Vector3(line.Offset.X, axisHeight + line.Offset.Y, line.Z);
            var head = tail + new Vector3(0, 0, lineLength);
            var v = i * 4;
            vertices[v] = tail - across;
            vertices[v + 1] = tail + across;
            vertices[v + 2] = head + across;
            vertices[v + 3] = head - across;
            // bright at the head, gone at the tail, and faded near both ends of the run
            var place = MathUtil.Clamp01((line.Z - backZ) / span);
            var fade = MathUtil.Clamp01(place * 4f) * MathUtil.Clamp01((1f - place) * 4f) * opacity;
            var clear = new Color(1, 1, 1, 0);
            var bright = new Color(1, 1, 1, fade);
            colors[v] = clear;
            colors[v + 1] = clear;
            colors[v + 2] = bright;
            colors[v + 3] = bright;
        }
        mesh.MarkChanged();
    }

    private Line NewLine(float z)
    {
        // around the sides and over the top; what would be under the floor is hidden by it anyway
        var angle = (Next() * 1.3f - 0.15f) * MathF.PI;
        var radius = minRadius + (maxRadius - minRadius) * Next();
        return new Line
        {
            Offset = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.8f),
            Z = z,
            Pace = 0.8f + 0.5f * Next(),
        };
    }

    /// <summary>A fixed sequence in 0..1, so a run looks the same every time.</summary>
    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }
}
