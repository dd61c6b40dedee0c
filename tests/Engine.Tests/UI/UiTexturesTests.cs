/*
 * Checks the alpha of a generated rounded square at its corners, along its edges, in the middle
 * and on the arc.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiTexturesTests
{
    [Fact]
    public void A_rounded_square_is_clear_beyond_its_corners_and_solid_along_its_edges_and_inside()
    {
        var texture = UiTextures.RoundedSquare("Rounded", 20, 6f);
        Assert.Equal((20, 20), (texture.Width, texture.Height));
        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        Assert.Equal(0f, texture.GetPixel(19, 19).A);
        Assert.Equal(1f, texture.GetPixel(0, 10).A);
        Assert.Equal(1f, texture.GetPixel(10, 19).A);
        Assert.Equal(1f, texture.GetPixel(10, 10).A);
        // on the arc the edge is antialiased, neither clear nor solid
        var arc = texture.GetPixel(1, 1).A;
        // The arc's centre is 6 in from both sides. The middle of pixel (1, 1) is about 6.36 away
        // from it, close enough to the radius of 6 to be partly covered; pixel (0, 0), at about
        // 7.78, is clear.
        Assert.InRange(arc, 0.01f, 0.99f);
    }
}
