/*
 * Turns the bytes of a RIFF/WAVE file into an AudioClip of interleaved floats. Decode first walks
 * the chunks to find the format and the sample data, then checks the format fields against each
 * other and against the data length, and only then converts the samples. The conversion loops do
 * no checks of their own, so they rely on everything tested before them. Failures found on the way
 * become an InvalidDataException built by Error. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads RIFF/WAVE files into clips. Unknown chunks are skipped; anything it cannot read fails with the clip's name and the reason.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    // the extensible header's sub-format GUID carries the format code in its first two bytes, then this fixed tail
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    // loops over every sample on its first call: compiled optimized up front, so that call does not
    // stop halfway (on the main thread, mid-stage) to recompile itself
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        // The length test comes first so that the slices stay in range. The RIFF size in bytes 4
        // to 7 is not read; the actual length of the file bounds the walk.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Error(name, "it is not a WAV file (no RIFF/WAVE header)");

        ReadOnlySpan<byte> fmt = default, data = default;
        bool haveFmt = false, haveData = false;
        var position = 12;
        // Fewer than 8 bytes cannot hold a chunk header, so a short tail is ignored. After a
        // missing pad byte, position is one past the end and the negative difference ends the
        // loop.
        while (file.Length - position >= 8)
        {
            var id = file.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(position + 4, 4));
            var body = position + 8;
            var remaining = file.Length - body;
            // The comparison is done in 64 bits, so a size above int.MaxValue fails here and the
            // casts below lose nothing.
            if (size > remaining)
                throw Error(name, $"the file is truncated: chunk \"{ChunkName(id)}\" declares {size} bytes but only {remaining} follow");
            var chunk = file.Slice(body, (int)size);
            // The first chunk of each kind counts and later ones are skipped; the two may come in
            // either order.
            if (!haveFmt && id.SequenceEqual("fmt "u8))
            {
                fmt = chunk;
                haveFmt = true;
            }
            else if (!haveData && id.SequenceEqual("data"u8))
            {
                data = chunk;
                haveData = true;
            }
            // chunks are padded to an even length; a missing pad byte at the very end is tolerated
            position = body + (int)size + (int)(size & 1);
        }
        if (!haveFmt) throw Error(name, "it has no format (\"fmt \") chunk");
        if (!haveData) throw Error(name, "it has no \"data\" chunk");
        if (fmt.Length < 16) throw Error(name, $"its format chunk is {fmt.Length} bytes, shorter than the 16 a WAV format needs");

        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // The sub-format's code replaces the outer one and then passes the same checks as a plain
        // header. The bit depth stays the container size read above.
        if (format == FormatExtensible)
        {
            if (fmt.Length < 40) throw Error(name, $"its extensible format chunk is {fmt.Length} bytes, shorter than 40");
            var subFormat = fmt.Slice(24, 16);
            if (!subFormat[2..].SequenceEqual(SubFormatTail)) throw Error(name, "its extensible format names an unknown sub-format");
            format = BinaryPrimitives.ReadUInt16LittleEndian(subFormat);
        }

        if (channels is not (1 or 2)) throw Error(name, $"it has {channels} channels; only mono and stereo are supported");
        // The upper bound keeps the cast to int at the end exact, and a zero rate would make the
        // clip's duration infinite.
        if (rate == 0 || rate > int.MaxValue) throw Error(name, $"its sample rate {rate} is not usable");
        var supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits == 32,
            _ => false,
        };
        if (!supported) throw Error(name, $"{Describe(format, bits)} is not supported (8, 16, 24 or 32-bit PCM, or 32-bit float)");
        // Exact, since the depth is a multiple of 8 by now: 16-bit stereo gives 2 * 16 / 8 = 4
        // bytes.
        var frameBytes = channels * bits / 8;
        if (blockAlign != frameBytes)
            throw Error(name, $"its block size {blockAlign} does not match {channels} channel(s) of {bits} bits");
        // A clip of zero length would turn a looping voice's time into NaN when AudioSystem wraps
        // it.
        if (data.Length == 0) throw Error(name, "it has no samples");
        if (data.Length % frameBytes != 0)
            throw Error(name, $"its data ends inside a sample frame ({data.Length} bytes is not a multiple of {frameBytes}); the file is probably truncated");

        // Counts samples over all channels: 12 bytes of 16-bit stereo give 6 floats, which are 3
        // frames.
        var samples = new float[data.Length / (bits / 8)];
        switch (bits)
        {
            case 8:
                // 8-bit samples are unsigned around 128: 0 becomes -1, 128 becomes 0 and 255 about
                // 0.992.
                for (var i = 0; i < samples.Length; i++) samples[i] = (data[i] - 128) / 128f;
                break;
            case 16:
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (var i = 0; i < samples.Length; i++)
                {
                    // For example, bytes 00 00 80 form 0x80000000, shift back to -8388608 and give
                    // -1.
                    var b = data.Slice(i * 3, 3);
                    // place the three bytes at the top of an int so the shift back extends the sign
                    samples[i] = ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f;
                }
                break;
            default:
                // Both 32-bit formats arrive here. Floats are taken as stored, without clamping to
                // -1..1.
                if (format == FormatFloat)
                    for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                else
                    for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648f;
                break;
        }
        return new AudioClip(name, channels, (int)rate, samples);
    }

    private static string Describe(ushort format, int bits) => format switch
    {
        FormatPcm => $"{bits}-bit PCM",
        FormatFloat => $"{bits}-bit float",
        _ => $"format code {format} ({bits} bits)",
    };

    /// <summary>
    /// Replaces bytes outside printable ASCII with a question mark, so a damaged id cannot garble
    /// the error message.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        var text = new StringBuilder(4);
        foreach (var b in id) text.Append(b is >= 0x20 and < 0x7F ? (char)b : '?');
        return text.ToString();
    }

    private static InvalidDataException Error(string name, string reason) =>
        new($"Audio clip \"{name}\" cannot be read: {reason}.");
}
