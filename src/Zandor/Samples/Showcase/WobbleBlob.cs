using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zandor.Samples.Showcase;

/// <summary>
/// A sphere whose vertices ripple every frame, like a slime: the mesh is rewritten in place and
/// its normals recomputed, with the seam's duplicate vertices sharing one normal so no crease shows.
/// </summary>
public sealed class WobbleBlob : Component
{
    public float amplitude = 0.09f;
    public float speed = 2.2f;

    private Mesh mesh = null!;
    private Vector3[] rest = [];
    private int[] twin = [];

    public Mesh Mesh => mesh;

    protected override void Awake()
    {
        mesh = Primitives.Sphere(0.65f, 48, 24);
        mesh.Name = "Wobble blob";
        rest = (Vector3[])mesh.Vertices.Clone();
        twin = new int[rest.Length];
        var first = new Dictionary<Vector3, int>();
        for (var i = 0; i < rest.Length; i++)
            twin[i] = first.TryAdd(rest[i], i) ? i : first[rest[i]];
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        Deform();
    }

    protected override void Update() => Deform();

    private void Deform()
    {
        var t = Time.TimeSinceStart * speed;
        var vertices = mesh.Vertices;
        for (var i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            var ripple = MathF.Sin(t * 1.7f + p.Y * 7f) * 0.6f + MathF.Sin(t * 1.1f + p.X * 5f + p.Z * 4f) * 0.4f;
            // squash and stretch: wider when low, taller when high
            var breathe = MathF.Sin(t) * 0.06f;
            vertices[i] = new Vector3(p.X * (1 - breathe), p.Y * (1 + breathe * 1.5f), p.Z * (1 - breathe)) * (1 + amplitude * ripple);
        }
        mesh.RecalculateNormals();
        var normals = mesh.Normals;
        for (var i = 0; i < normals.Length; i++)
            if (twin[i] != i) normals[twin[i]] += normals[i];
        for (var i = 0; i < normals.Length; i++)
            normals[i] = twin[i] == i ? Vector3.Normalize(normals[i]) : normals[twin[i]];
        mesh.MarkChanged();
    }
}
