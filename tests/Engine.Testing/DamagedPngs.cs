using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Testing;

/// <summary>Small PNG files damaged the ways downloads and bundles arrive damaged, made from a real 16x16 image.</summary>
public static class DamagedPngs
{
    /// <summary>A real PNG cut off after 57 bytes, in the middle of its image data.</summary>
    public static byte[] Truncated() => Sound()[..57];

    /// <summary>A real PNG whose image data chunk claims two gigabytes it does not carry.</summary>
    public static byte[] ChunkClaimingGigabytes()
    {
        var png = Sound();
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(IdatOffset(png)), 0x7FFF_FFF0);
        return png;
    }

    /// <summary>A real PNG whose header has been changed to claim another size.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var png = Sound();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    private static byte[] Sound()
    {
        var texture = new Texture2D(16, 16);
        for (var i = 0; i < 16; i++) texture.SetPixel(i, i, Color.Red);
        return texture.EncodeToPng();
    }

    /// <summary>Where the length field of the first image data chunk is.</summary>
    private static int IdatOffset(byte[] png)
    {
        var at = 8;
        while (!png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) at += 12 + (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
        return at;
    }
}
