/*
 * Assembles WAV files byte by byte for the decoding tests. Build writes a format chunk from its
 * arguments without checking them, so contradictory headers are possible, and hands it with the
 * samples to Riff, which frames the chunks. The sample helpers turn numbers into the data bytes
 * that Build expects.
 */
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Builds WAV files in memory, well-formed or broken on purpose.</summary>
internal static class WavBytes
{
    public const ushort Pcm = 1;
    public const ushort Float = 3;

    public static byte[] Build(ushort format, int channels, int rate, int bits, byte[] data,
        bool extensible = false, int? blockAlign = null, params (string Id, byte[] Body)[] chunksBeforeFormat)
    {
        // Integer division rounds down: 12-bit mono gives 12 / 8 = 1 and 4-bit mono gives 0, so
        // such cases pass their own block size.
        var align = blockAlign ?? channels * bits / 8;
        using var fmt = new MemoryStream();
        using (var w = new BinaryWriter(fmt, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(extensible ? (ushort)0xFFFE : format);
            w.Write((ushort)channels);
            w.Write(rate);
            w.Write(rate * align);
            w.Write((ushort)align);
            w.Write((ushort)bits);
            if (extensible)
            {
                // The extension is 22 bytes long: 2 for the valid bits, 4 for the speaker mask and
                // 16 for the sub-format, whose first two bytes are the real format code.
                w.Write((ushort)22);
                w.Write((ushort)bits);
                w.Write(channels == 1 ? 4 : 3);
                w.Write(format);
                w.Write([0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71]);
            }
        }
        var chunks = chunksBeforeFormat.Append(("fmt ", fmt.ToArray())).Append(("data", data));
        return Riff(chunks.ToArray());
    }

    /// <summary>A RIFF/WAVE file of exactly these chunks, each padded to an even length.</summary>
    public static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(body.Length);
            w.Write(body);
            // The pad byte is not counted in the chunk's declared length, so a reader has to skip
            // it itself.
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        w.Flush();
        var bytes = file.ToArray();
        // The size field at offset 4 excludes the 8 bytes of the tag and the field itself, and is
        // known only once everything is written.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Int16(params short[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>
    /// Keeps the low three bytes of the little-endian value, so -1 becomes FF FF FF.
    /// </summary>
    public static byte[] Int24(params int[] samples) => samples.SelectMany(s => BitConverter.GetBytes(s).Take(3)).ToArray();

    public static byte[] Int32(params int[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    public static byte[] Float32(params float[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>A plain 16-bit mono file of <paramref name="samples"/> zero samples.</summary>
    public static byte[] Mono16(int rate, int samples) => Build(Pcm, 1, rate, 16, new byte[samples * 2]);
}
