using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Triangles from a <see cref="Rendering.Mesh"/> or from vertex and index arrays. A plain triangle
/// mesh has no volume, so it serves static and kinematic objects only; <see cref="Convex"/> uses the
/// hull of the vertices instead, which a dynamic body can carry.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private int builtVersion;
    private Vector3[] vertices = [];
    private int[] indices = [];
    private bool convex;

    /// <summary>The mesh whose triangles this collider takes; edits to it are picked up at the next physics step.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Changed();
        }
    }

    /// <summary>Collide with the convex hull of the vertices rather than the triangles.</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            convex = value;
            Changed();
        }
    }

    /// <summary>Uses these triangles (index triples into <paramref name="vertices"/>) instead of a mesh.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        Validate(vertices.Length, indices);
        mesh = null;
        this.vertices = vertices;
        this.indices = indices;
        Changed();
    }

    internal override bool HasVolume => convex;

    internal override bool SourceChanged => mesh != null && mesh.Version != builtVersion;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var source = mesh?.Vertices ?? vertices;
        var triangles = mesh?.Triangles ?? indices;
        builtVersion = mesh?.Version ?? 0;
        if (mesh != null) Validate(source.Length, triangles);
        if (source.Length == 0 || triangles.Length == 0) return;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++) points[i] = offset + Vector3.Transform(source[i] * scale, rotation);
        if (convex)
        {
            into.Add(new PointCloudShape(points));
            return;
        }
        var triangleMesh = new TriangleMesh(points, triangles, true);
        foreach (var shape in TriangleShape.CreateAllShapes(triangleMesh)) into.Add(shape);
    }

    private static void Validate(int vertexCount, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        foreach (var index in indices)
            if ((uint)index >= (uint)vertexCount)
                throw new ArgumentException($"Triangle index {index} is outside the {vertexCount} vertices.", nameof(indices));
    }
}
