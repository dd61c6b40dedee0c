using System.Buffers.Binary;
using System.Text;

namespace Nimbo.AssetBundle;

/// <summary>
/// Reads the manifest body's encodings: little-endian integers, varint-prefixed UTF-8 strings and
/// one-byte flags. Every count and length is checked against the bytes left, so a hostile file
/// cannot make the reader allocate more than the file itself holds.
/// </summary>
internal sealed class ManifestReader(byte[] body)
{
    private int position;

    private int Remaining => body.Length - position;

    public int ReadInt32()
    {
        Need(sizeof(int), "an integer");
        int value = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(position));
        position += sizeof(int);
        return value;
    }

    public long ReadInt64()
    {
        Need(sizeof(long), "a file size");
        long value = BinaryPrimitives.ReadInt64LittleEndian(body.AsSpan(position));
        position += sizeof(long);
        return value;
    }

    public byte ReadByte()
    {
        Need(1, "a flag");
        return body[position++];
    }

    /// <summary>A count of elements that each take at least <paramref name="bytesEach"/> bytes of what is left.</summary>
    public int ReadCount(string what, int bytesEach)
    {
        int count = ReadInt32();
        if (count < 0) throw new InvalidDataException($"The manifest's {what} is negative ({count}).");
        if (count > Remaining / bytesEach) throw new InvalidDataException($"The manifest's {what} {count} is more than its remaining {Remaining} bytes can hold.");
        return count;
    }

    /// <summary>Fails unless at least <paramref name="bytes"/> bytes are left for <paramref name="what"/>.</summary>
    public void EnsureRemaining(long bytes, string what)
    {
        if (bytes > Remaining) throw new InvalidDataException($"The manifest claims {what}, more than its remaining {Remaining} bytes can hold.");
    }

    public string ReadString()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException("The manifest has a string length longer than five bytes.");
            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || length > Remaining)
            throw new InvalidDataException($"The manifest has a string of {(uint)length} bytes where {Remaining} remain.");
        var text = Encoding.UTF8.GetString(body, position, length);
        position += length;
        return text;
    }

    private void Need(int bytes, string what)
    {
        if (Remaining < bytes) throw new InvalidDataException($"The manifest ends early: {what} was expected at byte {position}.");
    }
}
