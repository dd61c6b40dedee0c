/*
 * Checks the layout of batched quads: quad q owns vertices 4q to 4q + 3, so quad 1 is drawn as 4,
 * 5, 6 and 4, 6, 7.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class QuadBatchTests
{
    [Fact]
    public void Every_quad_gets_the_same_corners_and_clockwise_triangles_over_its_own_vertices()
    {
        Vector2[] corners = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        Assert.Equal([.. corners, .. corners, .. corners], QuadBatch.Uv(3));
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11], QuadBatch.Triangles(3));
    }
}
