using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>GPU copies of engine meshes; copies not drawn for a while are freed, so unloaded scenes do not leak.</summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<EngineMesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> idle = [];

    public int Count => entries.Count;

    /// <summary>The up-to-date GPU copy, or null when the mesh has nothing drawable.</summary>
    public GpuMesh? Get(EngineMesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var gpu)) entries[mesh] = gpu = new GpuMesh();
        gpu.LastUsedFrame = frame;
        return gpu.Sync(mesh) ? gpu : null;
    }

    /// <summary>Frees the copies not drawn in the last <see cref="IdleFrames"/> frames.</summary>
    public void Sweep(int frame)
    {
        foreach (var (mesh, gpu) in entries)
            if (frame - gpu.LastUsedFrame > IdleFrames) idle.Add(mesh);
        foreach (var mesh in idle)
        {
            entries[mesh].Dispose();
            entries.Remove(mesh);
        }
        idle.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in entries.Values) gpu.Dispose();
        entries.Clear();
    }
}
