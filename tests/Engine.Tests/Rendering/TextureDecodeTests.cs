using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureDecodeTests
{
    [Fact]
    public void A_png_decodes_to_its_size_and_pixels()
    {
        var source = new Texture2D(3, 2);
        source.SetPixel(2, 1, Color.Red);

        var texture = Texture2D.FromImage(source.EncodeToPng());

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
    }

    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "empty", [], "not a PNG or JPEG" },
        { "shorter than a header", [0x89, 0x50, 0x4E, 0x47], "not a PNG or JPEG" },
        { "an error page", "<html>500</html>"u8.ToArray(), "not a PNG or JPEG" },
        { "a header claiming 10000 x 10000", PngClaiming(10_000, 10_000), "larger than 8192x8192" },
        { "a header claiming 100000 x 100000", PngClaiming(100_000, 100_000), "not a PNG or JPEG" },
        { "a header with a cut body", new Texture2D(16, 16).EncodeToPng()[..^16], "could not be decoded" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_not_a_usable_image_are_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        var texture = new Texture2D(1, 1);

        Assert.False(texture.TryLoadImage(bytes, out var error), what);

        Assert.True(error.Contains(reason, StringComparison.Ordinal), error);
        Assert.Equal((1, 1), (texture.Width, texture.Height));
    }

    /// <summary>A real PNG whose header has been changed to claim another size.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = new Texture2D(16, 16).EncodeToPng();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }
}
