namespace Engine.UI;

/// <summary>
/// Quads to draw for one graphic, four vertices each in order around the quad (a rectangle
/// goes bottom left, top left, top right, bottom right); a triangle repeats its last vertex.
/// Reused from frame to frame.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] vertices = new UiVertex[36];

    public int VertexCount { get; private set; }

    public int QuadCount => VertexCount / 4;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    public void AddQuad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (VertexCount + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount++] = a;
        vertices[VertexCount++] = b;
        vertices[VertexCount++] = c;
        vertices[VertexCount++] = d;
    }

    /// <summary>Area covered by the quads (each taken as a convex polygon), for checks and tests.</summary>
    public float Area()
    {
        var total = 0f;
        for (var q = 0; q + 3 < VertexCount; q += 4)
        {
            var sum = 0f;
            for (var i = 0; i < 4; i++)
            {
                var p = vertices[q + i].Position;
                var n = vertices[q + (i + 1) % 4].Position;
                sum += p.X * n.Y - n.X * p.Y;
            }
            total += MathF.Abs(sum) / 2;
        }
        return total;
    }
}
