/*
 * Checks image decoding, both the round trip through PNG and the refusal of damaged or oversized
 * input. Refused supplies bytes together with a fragment of the expected message, and TryLoadImage
 * must report that reason without throwing and leave the texture as it was.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

public sealed class TextureDecodeTests
{
    [Fact]
    public void A_png_decodes_to_its_size_and_pixels()
    {
        var source = new Texture2D(3, 2);
        // The far corner of a non-square image would reveal swapped or flipped axes.
        source.SetPixel(2, 1, Color.Red);

        var texture = Texture2D.FromImage(source.EncodeToPng());

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
    }

    /// <summary>
    /// The claimed sizes hit different limits: 10000 exceeds the side limit of 8192; 8000 x 8000
    /// fits it, but its 64000000 pixels exceed 16777216; 4000 x 4000 = 16000000 passes both and
    /// fails on having too little data.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "empty", [], "not a PNG or JPEG" },
        { "shorter than a header", [0x89, 0x50, 0x4E, 0x47], "not a PNG or JPEG" },
        { "an error page", "<html>500</html>"u8.ToArray(), "not a PNG or JPEG" },
        { "a header claiming 10000 x 10000", DamagedPngs.Claiming(10_000, 10_000), "larger than 8192x8192" },
        { "a header claiming 100000 x 100000", DamagedPngs.Claiming(100_000, 100_000), "not a PNG or JPEG" },
        { "a header with a cut body", new Texture2D(16, 16).EncodeToPng()[..^16], "could not be decoded" },
        { "a file cut off in its image data", DamagedPngs.Truncated(), "could not be decoded: a chunk claims" },
        { "an image data chunk claiming 2 GB", DamagedPngs.ChunkClaimingGigabytes(), "a chunk claims 2147483632 bytes" },
        { "a header claiming 8000 x 8000", DamagedPngs.Claiming(8000, 8000), "more than 16777216 pixels" },
        { "a header claiming 4000 x 4000 over 16 x 16 of data", DamagedPngs.Claiming(4000, 4000), "cannot hold a 4000x4000 image" },
        { "a 16 x 16 header over image data inflating to 16 MB", DamagedPngs.InflatingTo(16 << 20), "inflates to more than the" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_not_a_usable_image_are_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        var texture = new Texture2D(1, 1);

        Assert.False(texture.TryLoadImage(bytes, out var error), what);

        Assert.True(error.Contains(reason, StringComparison.Ordinal), error);
        // Still the size it was created with, so a failed load did not touch the texture.
        Assert.Equal((1, 1), (texture.Width, texture.Height));
    }
}
