using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Draws a shared base mesh deformed by its blend shapes. Each shape adds its offsets scaled by
/// weight / 100 (100 is the full shape; larger or negative weights extrapolate). The deformed
/// mesh is rebuilt into reused arrays only when a weight or the base mesh changed.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private readonly Mesh deformed = new();
    private Mesh? sharedMesh;
    private float[] weights = [];
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private bool dirty = true;
    private int syncedVersion = -1;

    /// <summary>The undeformed mesh with its blend shapes, shared between renderers.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (ReferenceEquals(sharedMesh, value)) return;
            sharedMesh = value;
            weights = new float[value?.BlendShapeCount ?? 0];
            syncedVersion = -1;
            dirty = true;
        }
    }

    public int BlendShapeCount => sharedMesh?.BlendShapeCount ?? 0;

    /// <summary>The index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string name) => sharedMesh?.GetBlendShapeIndex(name) ?? -1;

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return index < weights.Length ? weights[index] : 0f;
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        // shapes added to the mesh after it was assigned start at weight 0
        if (weights.Length != BlendShapeCount) Array.Resize(ref weights, BlendShapeCount);
        if (weights[index] == weight) return;
        weights[index] = weight;
        dirty = true;
    }

    /// <summary>The mesh to draw: the base itself when it has no blend shapes, else the deformed copy.</summary>
    public override Mesh? Mesh
    {
        get
        {
            var source = sharedMesh;
            if (source == null || source.BlendShapeCount == 0) return source;
            if (dirty || syncedVersion != source.Version) Deform(source);
            return deformed;
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)BlendShapeCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Blend shape {index} does not exist; the mesh has {BlendShapeCount}.");
    }

    // a loop over every vertex on its first call: compiled optimized up front, so the first frames
    // that draw the blob do not stop to recompile it
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deform(Mesh source)
    {
        var count = source.VertexCount;
        var shapes = source.BlendShapes;
        if (syncedVersion != source.Version)
        {
            if (positions.Length != count) positions = new Vector3[count];
            deformed.Name = source.Name + " (Deformed)";
            deformed.Vertices = positions;
            deformed.Uv = source.Uv;
            deformed.Triangles = source.Triangles;
            deformed.Colors = source.Colors;
            var normalShapes = false;
            foreach (var s in shapes) normalShapes |= s.DeltaNormals != null;
            if (normalShapes && source.Normals.Length == count)
            {
                if (normals.Length != count) normals = new Vector3[count];
                deformed.Normals = normals;
            }
            else deformed.Normals = source.Normals; // nothing bends them: share the base's
            syncedVersion = source.Version;
        }

        source.Vertices.AsSpan().CopyTo(positions);
        var ownNormals = ReferenceEquals(deformed.Normals, normals) && normals.Length == count;
        if (ownNormals) source.Normals.AsSpan().CopyTo(normals);
        var bentNormals = false;
        for (var i = 0; i < shapes.Count; i++)
        {
            var w = i < weights.Length ? weights[i] : 0f;
            if (w == 0) continue;
            var shape = shapes[i];
            if (shape.DeltaVertices.Length != count)
                throw new InvalidOperationException($"Blend shape \"{shape.Name}\" has {shape.DeltaVertices.Length} offsets but mesh \"{source.Name}\" now has {count} vertices.");
            AddScaled(positions, shape.DeltaVertices, w / 100f);
            if (ownNormals && shape.DeltaNormals is { } dn && dn.Length == count)
            {
                AddScaled(normals, dn, w / 100f);
                bentNormals = true;
            }
        }
        if (bentNormals)
            for (var i = 0; i < normals.Length; i++)
                if (normals[i].LengthSquared() > 1e-12f) normals[i] = Vector3.Normalize(normals[i]);
        deformed.MarkChanged();
        dirty = false;
    }

    /// <summary>destination += delta × k, over the floats of the vectors so the loop vectorises.</summary>
    private static void AddScaled(Vector3[] destination, Vector3[] delta, float k)
    {
        var d = MemoryMarshal.Cast<Vector3, float>(destination.AsSpan());
        var s = MemoryMarshal.Cast<Vector3, float>(delta.AsSpan());
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var kv = new Vector<float>(k);
            var dv = MemoryMarshal.Cast<float, Vector<float>>(d);
            var sv = MemoryMarshal.Cast<float, Vector<float>>(s);
            for (var j = 0; j < dv.Length; j++) dv[j] += sv[j] * kv;
            i = dv.Length * Vector<float>.Count;
        }
        for (; i < d.Length; i++) d[i] += s[i] * k;
    }
}
