/*
 * Checks the camera matrices by projecting known world points and looking at where they land. Ndc
 * applies a view and a projection from ViewMath and gives normalized device coordinates, in which
 * the visible range of each axis runs from -1 to 1. The tests then compare directions, depth and
 * triangle winding.
 */
using System.Numerics;

namespace Engine.Raylib.Tests;

public sealed class ViewMathTests
{
    private static Vector3 Ndc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product. Dividing by W afterwards applies the perspective; a W of zero or less would
        // mirror the point or give no finite result.
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        Assert.True(clip.W > 0, $"{world} is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(1, 0, 5, 1, 0)] // +X is right
    [InlineData(-1, 0, 5, -1, 0)]
    [InlineData(0, 1, 5, 0, 1)] // +Y is up
    [InlineData(0, 0, 5, 0, 0)]
    public void A_camera_looking_along_plus_z_sees_plus_x_on_the_right_and_plus_y_up(float x, float y, float z, int sx, int sy)
    {
        var ndc = Ndc(new Vector3(x, y, z), ViewMath.View(Vector3.Zero, Quaternion.Identity), ViewMath.Perspective(60, 0.5625f, 0.3f, 100));
        // Rounding to five decimals turns a tiny error such as -0.0000001 into zero, so that a
        // centred point has sign 0.
        Assert.Equal((sx, sy), (Math.Sign(MathF.Round(ndc.X, 5)), Math.Sign(MathF.Round(ndc.Y, 5))));
    }

    [Fact]
    public void A_turned_and_moved_camera_sees_from_where_it_stands()
    {
        // at (10, 0, 0) turned to look along +X: its right is -Z
        var view = ViewMath.View(new Vector3(10, 0, 0), MathUtil.FromEuler(0, 90, 0));
        var projection = ViewMath.Perspective(60, 1, 0.3f, 100);
        Assert.True(Ndc(new Vector3(15, 0, -1), view, projection).X > 0);
        Assert.True(Ndc(new Vector3(15, 0, 1), view, projection).X < 0);
        Assert.Equal(0, Ndc(new Vector3(15, 0, 0), view, projection).X, 1e-5f);
    }

    [Fact]
    public void Depth_runs_from_minus_1_at_the_near_plane_to_1_at_the_far_plane()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var perspective = ViewMath.Perspective(60, 1, 0.5f, 50);
        Assert.Equal(-1, Ndc(new Vector3(0, 0, 0.5f), view, perspective).Z, 1e-4f);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 50), view, perspective).Z, 1e-4f);

        // Half the height is 5 and the aspect 0.5, so half the width is 2.5: the point (2.5, 5)
        // lands on the corner (1, 1).
        var orthographic = ViewMath.Orthographic(5, 0.5f, 0.5f, 50);
        Assert.Equal(new Vector3(1, 1, -1), Ndc(new Vector3(2.5f, 5, 0.5f), view, orthographic), new Tolerance());
        Assert.Equal(new Vector3(-1, -1, 1), Ndc(new Vector3(-2.5f, -5, 50), view, orthographic), new Tolerance());
    }

    [Fact]
    public void Front_faces_in_engine_winding_come_out_clockwise_on_screen()
    {
        // the quad faces -Z, towards a camera behind it looking along +Z
        var quad = Engine.Rendering.Primitives.Quad();
        var view = ViewMath.View(new Vector3(0, 0, -3), Quaternion.Identity);
        var projection = ViewMath.Perspective(60, 1, 0.3f, 100);
        for (var i = 0; i < quad.Triangles.Length; i += 3)
        {
            var a = Ndc(quad.Vertices[quad.Triangles[i]], view, projection);
            var b = Ndc(quad.Vertices[quad.Triangles[i + 1]], view, projection);
            var c = Ndc(quad.Vertices[quad.Triangles[i + 2]], view, projection);
            // Twice the triangle's area, negative when its corners run clockwise with y up. For
            // (0, 0), (0, 1), (1, 0) it is 0 * 0 - 1 * 1 = -1.
            var signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0, "OpenGL counts this face as its back face, so the renderer culls OpenGL's front faces");
        }
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance may differ in their bits, so the hash code must not tell
        /// them apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
