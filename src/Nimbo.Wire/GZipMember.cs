using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Nimbo.Network;

/// <summary>
/// Reads the first gzip member (RFC 1952) of a buffer and checks it whole: the header, the deflate
/// data, and the trailer's CRC-32 and length. The platform's gzip reader returns the data read so
/// far when a stream is cut short and goes on into a following member, so the framing is read
/// here and only the deflate data is left to the platform. Bytes after the member are ignored.
/// </summary>
internal static class GZipMember
{
    private const int ChunkLength = 16 * 1024;
    private const int HeaderLength = 10;
    private const int TrailerLength = 8;
    private const byte HeaderCrcFlag = 0x02;
    private const byte ExtraFlag = 0x04;
    private const byte NameFlag = 0x08;
    private const byte CommentFlag = 0x10;
    private const byte ReservedFlags = 0xE0;

    /// <summary>
    /// The data of the first member; throws <see cref="InvalidDataException"/> for anything but a
    /// whole, sound member, and as soon as the data grows past <paramref name="maxBytes"/>, so a
    /// small body that would inflate without end costs no more than the cap.
    /// </summary>
    public static byte[] Decompress(byte[] buffer, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var dataStart = DeflateStart(buffer);
        var source = new TrackingStream(buffer, dataStart);
        using var output = new MemoryStream((int)Math.Min(maxBytes, 2L * buffer.Length));
        using (var deflate = new DeflateStream(source, CompressionMode.Decompress))
        {
            Span<byte> chunk = stackalloc byte[ChunkLength];
            int read;
            while ((read = deflate.Read(chunk)) > 0)
            {
                var needed = output.Length + read;
                if (needed > maxBytes) throw new InvalidDataException($"The gzip data inflates to more than {maxBytes} bytes.");
                // grow by doubling, but never past the cap
                if (needed > output.Capacity) output.Capacity = (int)Math.Min(maxBytes, Math.Max(needed, 2L * output.Capacity));
                output.Write(chunk[..read]);
            }
        }
        var data = output.GetBuffer().AsSpan(0, (int)output.Length);

        // the deflate data ended inside the last block of input the reader took; its trailer follows there
        Span<byte> trailer = stackalloc byte[TrailerLength];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, Crc32.HashToUInt32(data));
        BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], unchecked((uint)data.Length));
        var window = buffer.AsSpan(source.LastReadStart, Math.Min(source.End + TrailerLength, buffer.Length) - source.LastReadStart);
        if (window.IndexOf(trailer) < 0)
            throw new InvalidDataException("The gzip stream is cut short, or its CRC-32 or length does not match its data.");
        return data.ToArray();
    }

    private static int DeflateStart(byte[] buffer)
    {
        if (buffer.Length < HeaderLength + TrailerLength || buffer[0] != 0x1F || buffer[1] != 0x8B)
            throw new InvalidDataException("The data does not start with a gzip header.");
        if (buffer[2] != 8) throw new InvalidDataException($"The gzip compression method {buffer[2]} is not deflate.");
        var flags = buffer[3];
        if ((flags & ReservedFlags) != 0) throw new InvalidDataException("The gzip header sets reserved flags.");
        var position = HeaderLength;
        if ((flags & ExtraFlag) != 0)
        {
            Need(buffer, position, 2);
            position += 2 + BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(position));
        }
        if ((flags & NameFlag) != 0) position = AfterZero(buffer, position);
        if ((flags & CommentFlag) != 0) position = AfterZero(buffer, position);
        if ((flags & HeaderCrcFlag) != 0)
        {
            Need(buffer, position, 2);
            var expected = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(position));
            if ((ushort)Crc32.HashToUInt32(buffer.AsSpan(0, position)) != expected)
                throw new InvalidDataException("The gzip header's CRC does not match.");
            position += 2;
        }
        Need(buffer, position, 1);
        return position;
    }

    private static int AfterZero(byte[] buffer, int position)
    {
        var end = Array.IndexOf(buffer, (byte)0, Math.Min(position, buffer.Length));
        if (end < 0) throw new InvalidDataException("The gzip header is cut short.");
        return end + 1;
    }

    private static void Need(byte[] buffer, int position, int count)
    {
        if (position + count > buffer.Length) throw new InvalidDataException("The gzip header is cut short.");
    }

    /// <summary>A read-only view of the buffer from an offset that remembers where its last read began.</summary>
    private sealed class TrackingStream(byte[] buffer, int start) : Stream
    {
        private int position = start;

        public int LastReadStart { get; private set; } = start;

        public int End => position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => buffer.Length;

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] target, int offset, int count) => Read(target.AsSpan(offset, count));

        public override int Read(Span<byte> target)
        {
            var count = Math.Min(target.Length, buffer.Length - position);
            if (count <= 0) return 0;
            LastReadStart = position;
            buffer.AsSpan(position, count).CopyTo(target);
            position += count;
            return count;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] target, int offset, int count) => throw new NotSupportedException();
    }
}
