using System.Numerics;
using Engine.Rendering;

namespace Zandor;

/// <summary>Joins placed copies of meshes into one, so that a grill of many bars is one renderer.</summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uv = [];
    private readonly List<int> triangles = [];

    /// <summary>Adds <paramref name="mesh"/> scaled, turned and moved by <paramref name="placement"/> (a row-vector matrix).</summary>
    public MeshCombiner Add(Mesh mesh, Matrix4x4 placement)
    {
        var start = vertices.Count;
        foreach (var v in mesh.Vertices) vertices.Add(Vector3.Transform(v, placement));
        Matrix4x4.Invert(placement, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        foreach (var n in mesh.Normals)
        {
            var turned = Vector3.TransformNormal(n, normalMatrix);
            normals.Add(turned.LengthSquared() > 0 ? Vector3.Normalize(turned) : n);
        }
        uv.AddRange(mesh.Uv);
        foreach (var t in mesh.Triangles) triangles.Add(start + t);
        return this;
    }

    /// <summary>Adds <paramref name="mesh"/> scaled by <paramref name="scale"/> and moved to <paramref name="position"/>.</summary>
    public MeshCombiner Add(Mesh mesh, Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    public Mesh Build(string name) => new(name)
    {
        Vertices = [.. vertices],
        Normals = [.. normals],
        Uv = [.. uv],
        Triangles = [.. triangles],
    };
}
