namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh to draw: the filter's.</summary>
    public virtual Mesh? Mesh => (filter ??= GetComponent<MeshFilter>())?.Mesh;
}
