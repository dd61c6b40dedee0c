using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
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

    /// <summary>
    /// A real 16x16 PNG whose image data is replaced by a stream of <paramref name="inflated"/> zero
    /// bytes: a few kilobytes that inflate to far more than a 16x16 image needs.
    /// </summary>
    public static byte[] InflatingTo(int inflated)
    {
        var png = Sound();
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            for (var left = inflated; left > 0; left -= zeros.Length) zlib.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        var idat = IdatOffset(png);
        using var result = new MemoryStream();
        result.Write(png, 0, idat);
        var header = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)compressed.Length);
        "IDAT"u8.CopyTo(header.AsSpan(4));
        result.Write(header);
        result.Write(compressed.GetBuffer(), 0, (int)compressed.Length);
        var crc = new Crc32();
        crc.Append(header.AsSpan(4));
        crc.Append(compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        BinaryPrimitives.WriteUInt32BigEndian(header, crc.GetCurrentHashAsUInt32());
        result.Write(header, 0, 4);
        result.Write(png.AsSpan(png.Length - 12)); // the end chunk
        return result.ToArray();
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
