using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU. Positions, normals, texture coordinates and optional colours
/// per vertex; triangles as index triples (clockwise seen from the front, in the left-handed world).
/// Writers call <see cref="MarkChanged"/> (the setters do) so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[]? colors;
    private int[] triangles = [];
    private readonly List<BlendShape> blendShapes = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change; the backend compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices { get => vertices; set { vertices = value; MarkChanged(); } }

    public Vector3[] Normals { get => normals; set { normals = value; MarkChanged(); } }

    public Vector2[] Uv { get => uv; set { uv = value; MarkChanged(); } }

    public Color[]? Colors { get => colors; set { colors = value; MarkChanged(); } }

    public int[] Triangles { get => triangles; set { triangles = value; MarkChanged(); } }

    /// <summary>Named deformations, in the order they were added.</summary>
    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;

    public int BlendShapeCount => blendShapes.Count;

    /// <summary>
    /// Adds a deformation with one offset per vertex (and optionally per normal); the arrays are
    /// kept, not copied. Returns its index.
    /// </summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"Blend shape \"{name}\" has {deltaVertices.Length} offsets for {vertices.Length} vertices.", nameof(deltaVertices));
        if (deltaNormals != null && deltaNormals.Length != vertices.Length)
            throw new ArgumentException($"Blend shape \"{name}\" has {deltaNormals.Length} normal offsets for {vertices.Length} vertices.", nameof(deltaNormals));
        if (GetBlendShapeIndex(name) >= 0) throw new ArgumentException($"Mesh \"{Name}\" already has a blend shape \"{name}\".", nameof(name));
        blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
        MarkChanged();
        return blendShapes.Count - 1;
    }

    /// <summary>The index of the blend shape called <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < blendShapes.Count; i++)
            if (blendShapes[i].Name == name) return i;
        return -1;
    }

    public void ClearBlendShapes()
    {
        blendShapes.Clear();
        MarkChanged();
    }

    /// <summary>Axis-aligned bounds in local space: centre and half extents.</summary>
    public (Vector3 Center, Vector3 Extents) Bounds
    {
        // a loop over every vertex on its first call: compiled optimized up front
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return ((min + max) / 2, (max - min) / 2);
        }
    }

    /// <summary>Call after writing into the arrays in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth normals from the triangles, area weighted.</summary>
    public void RecalculateNormals()
    {
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        CalculateNormals(result);
        normals = result;
        MarkChanged();
    }

    /// <summary>Writes smooth, area-weighted normals of the triangles into <paramref name="destination"/> (one per vertex) without changing the mesh.</summary>
    public void CalculateNormals(Span<Vector3> destination)
    {
        if (destination.Length != vertices.Length)
            throw new ArgumentException($"Expected room for {vertices.Length} normals, got {destination.Length}.", nameof(destination));
        destination.Clear();
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // clockwise winding in a left-handed world: (b-a) x (c-a) points out of the front face
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            destination[a] += n;
            destination[b] += n;
            destination[c] += n;
        }
        for (var i = 0; i < destination.Length; i++)
            destination[i] = destination[i].LengthSquared() > 0 ? Vector3.Normalize(destination[i]) : Vector3.UnitY;
    }
}
