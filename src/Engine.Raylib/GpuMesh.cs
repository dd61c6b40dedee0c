using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Color;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The GPU copy of an engine mesh. A change of <see cref="EngineMesh.Version"/> with the same vertex
/// and index counts rewrites the buffers in place; any other change uploads anew. Meshes of more
/// than 65535 vertices are drawn unindexed, since Raylib's indices are 16-bit.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue + 1;
    private static Vector3[] scratchNormals = [];

    private Mesh mesh;
    private bool uploaded;
    private int vertexCount, indexCount;
    private bool indexed, colored;

    /// <summary>The engine version on the GPU; -1 before the first upload.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>False when the engine mesh is empty or its triangles point past its vertices.</summary>
    public bool IsDrawable { get; private set; }

    /// <summary>Centre of the local bounds, for sorting transparent draws.</summary>
    public Vector3 LocalCenter { get; private set; }

    public int LastUsedFrame { get; set; }

    public Mesh Mesh => mesh;

    /// <summary>Brings the GPU copy up to date; false (and one logged error per version) when the data cannot be drawn.</summary>
    public bool Sync(EngineMesh source)
    {
        if (source.Version == Version) return IsDrawable;
        Version = source.Version;
        IsDrawable = Validate(source, out var problem);
        if (!IsDrawable)
        {
            if (problem != null) Debug.LogError($"Mesh \"{source.Name}\" cannot be drawn: {problem}.");
            return false;
        }
        LocalCenter = source.Bounds.Center;
        var wantIndexed = source.VertexCount <= MaxIndexedVertices;
        var wantVertices = wantIndexed ? source.VertexCount : source.Triangles.Length;
        var wantColored = source.Colors != null;
        if (uploaded && wantIndexed == indexed && wantVertices == vertexCount && source.Triangles.Length == indexCount && wantColored == colored)
        {
            Fill(source);
            var m = mesh;
            RL.UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, m.Vertices, vertexCount * 12, 0);
            RL.UpdateMeshBuffer(m, Mesh.VboIdIndexTexCoords, m.TexCoords, vertexCount * 8, 0);
            RL.UpdateMeshBuffer(m, Mesh.VboIdIndexNormals, m.Normals, vertexCount * 12, 0);
            if (colored) RL.UpdateMeshBuffer(m, Mesh.VboIdIndexColors, m.Colors, vertexCount * 4, 0);
            if (indexed) RL.UpdateMeshBuffer(m, Mesh.VboIdIndexIndices, m.Indices, indexCount * 2, 0);
            return true;
        }
        Release();
        indexed = wantIndexed;
        vertexCount = wantVertices;
        indexCount = source.Triangles.Length;
        colored = wantColored;
        mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        if (colored) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        Fill(source);
        RL.UploadMesh(ref mesh, true);
        uploaded = true;
        return true;
    }

    // these loop over the whole mesh on their first call: compiled optimized up front, so that call
    // does not stop halfway to recompile itself
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Validate(EngineMesh source, out string? problem)
    {
        problem = null;
        var vc = source.VertexCount;
        var tris = source.Triangles;
        if (vc == 0 || tris.Length == 0) return false; // nothing to draw is not an error
        if (tris.Length % 3 != 0) { problem = $"{tris.Length} triangle indices is not a multiple of 3"; return false; }
        foreach (var t in tris)
            if ((uint)t >= (uint)vc) { problem = $"triangle index {t} is outside its {vc} vertices"; return false; }
        if (source.Colors != null && source.Colors.Length != vc) { problem = $"{source.Colors.Length} colours for {vc} vertices"; return false; }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(EngineMesh source)
    {
        var vc = source.VertexCount;
        var positions = source.Vertices;
        ReadOnlySpan<Vector3> normals = source.Normals;
        if (normals.Length != vc)
        {
            if (scratchNormals.Length < vc) scratchNormals = new Vector3[vc];
            source.CalculateNormals(scratchNormals.AsSpan(0, vc));
            normals = scratchNormals.AsSpan(0, vc);
        }
        var uv = source.Uv;
        var colors = source.Colors;
        var outPositions = new Span<Vector3>(mesh.Vertices, vertexCount);
        var outNormals = new Span<Vector3>(mesh.Normals, vertexCount);
        var outUv = new Span<Vector2>(mesh.TexCoords, vertexCount);
        var outColors = colored ? new Span<uint>(mesh.Colors, vertexCount) : default;
        var tris = source.Triangles;
        if (indexed)
        {
            positions.AsSpan().CopyTo(outPositions);
            normals.CopyTo(outNormals);
            if (uv.Length == vc) uv.AsSpan().CopyTo(outUv);
            else outUv.Clear();
            for (var i = 0; i < vc && colored; i++) outColors[i] = Pack(colors![i]);
            var outIndices = new Span<ushort>(mesh.Indices, indexCount);
            for (var i = 0; i < tris.Length; i++) outIndices[i] = (ushort)tris[i];
            return;
        }
        for (var k = 0; k < tris.Length; k++)
        {
            var i = tris[k];
            outPositions[k] = positions[i];
            outNormals[k] = normals[i];
            outUv[k] = uv.Length == vc ? uv[i] : default;
            if (colored) outColors[k] = Pack(colors![i]);
        }
    }

    private static uint Pack(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    private void Release()
    {
        if (!uploaded) return;
        RL.UnloadMesh(mesh);
        mesh = default;
        uploaded = false;
    }

    public void Dispose() => Release();
}
