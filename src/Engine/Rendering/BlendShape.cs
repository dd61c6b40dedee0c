using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A named deformation of a mesh: one position offset (and optionally one normal offset) per
/// vertex, applied in proportion to a weight where 100 is the full shape.
/// </summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaVertices { get; }

    public Vector3[]? DeltaNormals { get; }
}
