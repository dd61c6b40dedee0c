using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Checks a PNG file's chunk structure before it is decoded, so damaged or hostile bytes are
/// refused before the decoder takes memory for them: every chunk must lie inside the bytes present,
/// the file must reach its end chunk, and the compressed image data must be large enough to
/// inflate to the size the header claims and must not inflate to more than it: the decoder grows
/// its buffer for whatever the data inflates to, so a few hundred kilobytes behind a 16x16 header
/// would otherwise take hundreds of megabytes.
/// </summary>
internal static class PngStructure
{
    /// <summary>No deflate stream inflates by more than this factor (a 258-byte match in under two bits).</summary>
    private const long MaxInflation = 1032;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>Why the PNG cannot be decoded safely, or null when its structure holds.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        var at = Signature.Length;
        long width = 0, height = 0, rowBytes = 0, imageData = 0;
        var first = true;
        var imageChunks = new List<Range>();
        while (true)
        {
            if (data.Length - at < 12) return $"it is cut short after {data.Length} bytes, before its end chunk";
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            if (length > (uint)(data.Length - at - 12)) return $"a chunk claims {length} bytes where {data.Length - at - 12} are left";
            var body = data.Slice(at + 8, (int)length);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "it does not start with its image header";
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (Channels(body[9]) is not { } channels) return $"colour type {body[9]} is not one PNG has";
                rowBytes = 1 + (width * channels * body[8] + 7) / 8;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                imageData += length;
                imageChunks.Add(new Range(at + 8, at + 8 + (int)length));
            }
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        var raw = height * rowBytes;
        if (raw > (imageData + 1) * MaxInflation)
            return $"its {imageData} bytes of image data cannot hold a {width}x{height} image";
        // interlacing adds at most a filter byte and a partly used byte for each of its fewer than 2h + 7 rows
        var limit = raw + 4 * height + 16;
        return InflatesPast(data, imageChunks, (int)imageData, limit)
            ? $"its image data inflates to more than the {limit} bytes a {width}x{height} image needs"
            : null;
    }

    /// <summary>
    /// Whether the image data inflates to more than <paramref name="limit"/> bytes, counted through a
    /// small buffer. Data the inflater cannot read is left to the decoder, which is the judge of it.
    /// </summary>
    private static bool InflatesPast(ReadOnlySpan<byte> data, List<Range> chunks, int length, long limit)
    {
        var compressed = new byte[length];
        var at = 0;
        foreach (var chunk in chunks)
        {
            data[chunk].CopyTo(compressed.AsSpan(at));
            at += data[chunk].Length;
        }
        using var inflater = new ZLibStream(new MemoryStream(compressed, writable: false), CompressionMode.Decompress);
        var buffer = new byte[16 * 1024];
        long total = 0;
        try
        {
            int read;
            while ((read = inflater.Read(buffer)) > 0)
                if ((total += read) > limit) return true;
        }
        catch (InvalidDataException) { }
        return false;
    }

    private static int? Channels(byte colourType) => colourType switch
    {
        0 or 3 => 1,
        2 => 3,
        4 => 2,
        6 => 4,
        _ => null,
    };
}
